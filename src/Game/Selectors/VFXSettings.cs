using Castellan.Engine;

namespace Castellan.Game.Selectors;

/// <summary>Scene data of the selectors: where interface arrows are created, and the arrow template.</summary>
public class VFXSettings : Component
{
    /// <summary>The interface rectangle under which arrows are created.</summary>
    public RectTransform? VFXParent;

    /// <summary>The arrow template.</summary>
    public UISelector? UISelectorPrefab;
}

/// <summary>A hint placed on the map by the tutorial: a marker with an optional text.</summary>
public class OnMapSelector : Component
{
    [SerializeField] private SceneObject? _hintObject;
    [SerializeField] private UIText? _hintText;

    public SceneObject? HintObject { get => _hintObject; set => _hintObject = value; }
    public UIText? HintText { get => _hintText; set => _hintText = value; }

    /// <summary>Shows or hides the hint and sets its text.</summary>
    public void EnableHint(bool show, string? text)
    {
        if (_hintObject != null) _hintObject.SetActive(show);
        if (_hintText != null) _hintText.Text = text ?? string.Empty;
    }
}
