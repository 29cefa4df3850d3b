namespace Kavrel;

/// <summary>The content of one tab of a tab container.</summary>
public interface ITabMediator
{
    int TabIndex { get; set; }
    void SetParent(RectTransform parent, bool worldPositionStays);
    void SetSiblingIndex(int index);
}

/// <summary>How every tab content mediator moves its view: nothing happens before the view is made.</summary>
internal static class TabPlacement
{
    public static void SetParent(SceneObject? ui, RectTransform parent, bool worldPositionStays)
    {
        if (ui != null) ui.Transform.SetParent(parent, worldPositionStays);
    }

    public static void SetSiblingIndex(SceneObject? ui, int index)
    {
        if (ui != null) ui.Transform.SetSiblingIndex(index);
    }
}
