namespace Kavrel;

/// <summary>The content of one tab of a tab container.</summary>
public interface ITabMediator
{
    int TabIndex { get; set; }
    void SetParent(RectTransform parent, bool worldPositionStays);
    void SetSiblingIndex(int index);
}
