using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Popups;

/// <summary>
/// A characteristic row of the upgrade and building info popups: the name with either a current and a next value
/// or a single value; its height follows how many rows the list has.
/// </summary>
public class InfoCharItem : Component
{
    public UIText? CharacteristicName;
    public UIText? CharacteristicFromValue;
    public UIText? CharacteristicToValue;
    public UIText? CharacteristicOnlyValue;
    public SceneObject? Divider;
    public float _regularHeight = 90;
    public float _twoElementsHeight = 120;
    public float _threeElementsHeight = 100;

    public void SetData(string name, string from, string to)
    {
        SetName(name);
        Show(CharacteristicFromValue, from);
        Show(CharacteristicToValue, to);
        Show(CharacteristicOnlyValue, null);
    }

    public void SetData(string name, long from, long to) => SetData(name, from.FormatGroupedNumber(), to.FormatGroupedNumber());

    public void SetData(string name, long value) => SetData(name, value.FormatGroupedNumber());

    public void SetData(string name, string value)
    {
        SetName(name);
        Show(CharacteristicFromValue, null);
        Show(CharacteristicToValue, null);
        Show(CharacteristicOnlyValue, value);
    }

    public void SetRegularHeight() => SetHeight(_regularHeight);

    public void SetTwoElementsHeight() => SetHeight(_twoElementsHeight);

    public void SetThreeElementsHeight() => SetHeight(_threeElementsHeight);

    /// <summary>The height for a list of <paramref name="count"/> rows: two and three have their own, any other the regular one.</summary>
    public void SetHeightFor(int count)
    {
        if (count == 2) SetTwoElementsHeight();
        else if (count == 3) SetThreeElementsHeight();
        else SetRegularHeight();
    }

    public float Height => ((RectTransform)Transform).Size.Y;

    public void EnableDivider(bool on)
    {
        if (Divider) Divider!.SetActive(on);
    }

    private void SetName(string name)
    {
        if (CharacteristicName) CharacteristicName!.Text = name;
    }

    private static void Show(UIText? text, string? value)
    {
        if (!text) return;
        text!.SceneObject.SetActive(value != null);
        if (value != null) text.Text = value;
    }

    private void SetHeight(float height)
    {
        if (Transform is RectTransform rt) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }
}

/// <summary>Fades the view's canvas group in over 0.5 s whenever the view becomes active.</summary>
public class CanvasGroupFadeIn : Component
{
    public const float FadeInSeconds = 0.5f;
    public CanvasGroup? CanvasGroup;

    protected override void OnEnable()
    {
        if (!CanvasGroup) return;
        CanvasGroup!.Alpha = 0f;
        CanvasGroup.TweenAlpha(1f, FadeInSeconds);
    }
}
