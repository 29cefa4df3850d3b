using System.Numerics;
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>
/// The privacy consent screen: the partners' pages as tappable links, the advertising identifier, and on/off
/// switches for the kinds of data use. Confirming with a switch off asks again; with all on it closes. Closing
/// it either way is the player's answer (<see cref="PrivacyConsent.Answer"/>).
/// </summary>
public class GDRPController : Component
{
    public List<string> advertisingLinks = new();
    public List<string> analyticsLinks = new();
    public RectTransform? advertisingContentRect;
    public RectTransform? analyticsContentRect;
    public List<SlidingToggle> slidingToggles = new();
    public SceneObject? areYouSurePanel;
    /// <summary>One link row: a text and a button.</summary>
    public SceneObject? linkPrefab;
    public SceneObject? GDRPObject;
    public List<InputField> gaid = new();
    /// <summary>Shown once the local data was removed.</summary>
    public SceneObject? removeDataNotice;
    /// <summary>Shown while the earlier answer could not be read back (<see cref="PrivacyConsent.AnswerLost"/>).</summary>
    public SceneObject? answerLostNotice;

    protected override void OnEnable()
    {
        areYouSurePanel?.SetActive(false);
        removeDataNotice?.SetActive(false);
        answerLostNotice?.SetActive(PrivacyConsent.AnswerLost);
    }

    protected override void Start()
    {
        foreach (var link in advertisingLinks) AddLink(link, advertisingContentRect);
        foreach (var link in analyticsLinks) AddLink(link, analyticsContentRect);
        Application.RequestAdvertisingIdentifier(OnAdvertisingIdReceived);
    }

    private void AddLink(string address, RectTransform? parent)
    {
        if (linkPrefab == null || parent == null) return;
        var row = Instantiate(linkPrefab, parent);
        var text = row.GetComponentInChildren<UIText>(true);
        if (text != null) text.Text = address;
        var button = row.GetComponentInChildren<Button>(true);
        button?.OnClick.AddListener(() => OpenLink(address));
    }

    public void OpenLink(string address) => Application.OpenUrl(address);

    private void OnAdvertisingIdReceived(string id)
    {
        if (string.IsNullOrEmpty(id)) return;
        foreach (var field in gaid) if (field != null) field.Text = id;
    }

    /// <summary>Bound to the confirm button.</summary>
    public void CheckToogles()
    {
        if (slidingToggles.Any(t => t != null && !t.isActive)) areYouSurePanel?.SetActive(true);
        else ConfirmChoices();
    }

    /// <summary>Bound to the confirmation panel's "yes" (and the confirm button with every switch on): the switches stand.</summary>
    public void ConfirmChoices()
    {
        PrivacyConsent.Answer();
        areYouSurePanel?.SetActive(false);
        GDRPObject?.SetActive(false);
    }

    /// <summary>Bound to the confirmation panel's "back": the switches can be changed again.</summary>
    public void BackToChoices() => areYouSurePanel?.SetActive(false);

    /// <summary>Bound to the data removal button: the analytics records and crash reports kept on the device go.</summary>
    public void RemoveDataRequest()
    {
        AnalyticsSdk.DeleteLocalData();
        answerLostNotice?.SetActive(false);
        removeDataNotice?.SetActive(true);
    }
}

/// <summary>
/// An on/off switch that remembers its position in the stored settings (1 = off, 0 or absent = on), under
/// "SlidingToogle" and its <see cref="id"/>, the same in every run.
/// </summary>
public class SlidingToggle : Component, IPointerClickHandler
{
    public const string KeyPrefix = "SlidingToogle";
    private static readonly Color OnColour = new(58 / 255f, 214 / 255f, 83 / 255f, 1f);
    private static readonly Color OffColour = new(0.5f, 0.5f, 0.5f, 1f);

    public RectTransform? handle;
    public Image? background;
    public bool isActive = true;
    [NonSerialized] public bool m_value = true;
    /// <summary>The stored key's ending; the object's name when empty. It must never change between versions.</summary>
    public string id = string.Empty;

    public string Key => KeyPrefix + (string.IsNullOrEmpty(id) ? SceneObject.Name : id);

    public bool Value
    {
        get => m_value;
        set
        {
            if (m_value == value) return;
            m_value = value;
            ApplyValue();
        }
    }

    protected override void Start()
    {
        var stored = StoredSettings.GetInt(Key, 0) == 0;
        if (m_value != stored)
        {
            m_value = stored;
            ApplyValue();
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        m_value = !m_value;
        ApplyValue();
    }

    /// <summary>Places the knob and colours the track for the current value, storing nothing.</summary>
    public void ShowValue()
    {
        if (handle != null)
        {
            var x = m_value ? 1f : 0f;
            handle.AnchorMin = new Vector2(x, 0f);
            handle.AnchorMax = new Vector2(x, 1f);
            handle.Pivot = new Vector2(x, 0.5f);
            handle.AnchoredPosition = new Vector2(m_value ? -1f : 1f, 0f);
        }
        if (background != null) background.Color = m_value ? OnColour : OffColour;
    }

    private void ApplyValue()
    {
        ShowValue();
        isActive = m_value;
        StoredSettings.SetInt(Key, m_value ? 0 : 1);
        PrivacyConsent.Apply();
    }
}
