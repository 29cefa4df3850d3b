/*
 * Drives one speed-up entry: how many to use, what that costs and which of the two buttons shows.
 * Setup stores the definition and the counts, prepares the slider and ends in OnSliderChanged,
 * which redraws all that depends on the chosen count. Slider moves and SetSliderValue go through
 * the same method, so the texts and buttons follow one path. AddUseAction connects the buttons and
 * the slider callback to the owner.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

/// <summary>
/// One speed-up of the time boost popup: the item with how many the player owns, a slider for how many to use
/// when more than one is needed, and the use button (enough owned) or the buy-and-use button with its price.
/// </summary>
public class SpeedUpPopupItem : Component
{
    public Image? _speedUpIconImage;
    public UIText? _speedUpIconTimeText;
    public UIText? _speedUpIconCountText;
    /// <summary>The badge behind the count, shown with it.</summary>
    public SceneObject? _speedUpIconCountBadge;
    public UIText? _speedUpNameText;
    public UIText? _ownCountText;
    public UIText? _totalTimeText;
    public Slider? _speedUpSlider;
    public UIText? _selectedCountText;
    public Button? _useButton;
    public Button? _getUseButton;
    public UIText? _getUseButtonText;
    public SceneObject? _sliderPanel;
    public SceneObject? _buttonSelector;
    [NonSerialized] public SpeedUpDef? _currentSpeedUpDef;
    [NonSerialized] public int _ownCount;
    /// <summary>
    /// Above 1 it brings up the slider, and it is also the slider's upper end.
    /// </summary>
    [NonSerialized] public int _needSpeedUpCount;
    [NonSerialized] public string _richTextCurrencyCode = string.Empty;
    [NonSerialized] public Action<int>? OnSliderValueChanged;

    public void Setup(SpeedUpDef def, int own, int need, string currencyCode, int sliderValue)
    {
        _currentSpeedUpDef = def;
        _richTextCurrencyCode = currencyCode;
        _ownCount = own;
        _needSpeedUpCount = need;
        if (_speedUpIconImage) _speedUpIconImage!.Sprite = def.Icon;
        if (_speedUpNameText) _speedUpNameText!.Text = def.Name;
        if (_speedUpIconTimeText) _speedUpIconTimeText!.Text = def.ShortName;
        if (_ownCountText) _ownCountText!.Text = string.Format(UiTexts.Get("popup.timeboost.own"), own);
        if (_speedUpIconCountText)
        {
            _speedUpIconCountText!.SceneObject.SetActive(own > 0);
            if (_speedUpIconCountBadge) _speedUpIconCountBadge!.SetActive(own > 0); // an empty badge reads as a fault
            _speedUpIconCountText.Text = own.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (_speedUpSlider)
        {
            // Cleared before the range changes, so a listener from an earlier Setup neither fires
            // on the clamped value nor stays beside the new one.
            _speedUpSlider!.OnValueChanged.RemoveAllListeners();
            _speedUpSlider.WholeNumbers = true;
            _speedUpSlider.MinValue = 1;
            // Keeps the upper end from falling below the minimum of 1 when need is 0.
            _speedUpSlider.MaxValue = Math.Max(1, need);
        }
        if (need > 1)
        {
            if (_sliderPanel) _sliderPanel!.SetActive(true);
            if (_speedUpSlider)
            {
                // Set silently, because the call at the end of Setup already refreshes the entry
                // once.
                _speedUpSlider!.SetValueWithoutNotify(sliderValue);
                _speedUpSlider.OnValueChanged.AddListener(v => OnSliderChanged((int)MathF.Round(v)));
            }
        }
        else if (_sliderPanel) _sliderPanel!.SetActive(false);
        // Runs without a slider too, since the buttons and the price still have to be set.
        OnSliderChanged(sliderValue);
    }

    public void OnSliderChanged(int value)
    {
        if (_selectedCountText) _selectedCountText!.Text = string.Format(UiTexts.Get("popup.timeboost.selected"), value);
        // True only if the stock covers the whole count: with 3 owned, 3 can be used directly,
        // while 5 needs the buy button.
        var owned = _ownCount > 0 && value <= _ownCount;
        if (_useButton) _useButton!.SceneObject.SetActive(owned);
        if (_getUseButton) _getUseButton!.SceneObject.SetActive(!owned);
        // Only the missing items are charged: 3 owned, 5 chosen and a price of 10 give 20. The
        // product is computed as long, so a large count does not overflow int.
        if (!owned && _getUseButtonText)
            _getUseButtonText!.Text = string.Format(UiTexts.Get("popup.timeboost.price"), _richTextCurrencyCode, (long)(_currentSpeedUpDef?.Price ?? 0) * (value - _ownCount));
        if (_totalTimeText)
        {
            // For a single item the total would only repeat the time on the icon.
            _totalTimeText!.SceneObject.SetActive(value > 1);
            if (value > 1) _totalTimeText.Text = UiTexts.Get("popup.timeboost.total_time") + ((_currentSpeedUpDef?.Duration ?? 0) * value).ToShortDurationString();
        }
        // Called last, so the owner hears of the count after the entry shows it.
        OnSliderValueChanged?.Invoke(value);
    }

    /// <summary>Both buttons use the slider's count; <paramref name="sliderChanged"/> follows the slider.</summary>
    public void AddUseAction(Action<int> use, Action<int> sliderChanged)
    {
        // Old listeners go first, so calling this again does not make one tap use items twice.
        _useButton?.OnClick.RemoveAllListeners();
        _getUseButton?.OnClick.RemoveAllListeners();
        // The count is read at the tap, not when the listener is attached, so later slider moves
        // are included.
        _useButton?.OnClick.AddListener(() => use(GetSliderValue()));
        _getUseButton?.OnClick.AddListener(() => use(GetSliderValue()));
        OnSliderValueChanged = sliderChanged;
    }

    public void SetSliderValue(int value)
    {
        // The silent set avoids a second refresh through the slider's listener and also covers
        // entries without a slider.
        _speedUpSlider?.SetValueWithoutNotify(value);
        OnSliderChanged(value);
    }

    public void SelectButton(bool select)
    {
        if (_buttonSelector) _buttonSelector!.SetActive(select);
    }

    /// <summary>
    /// Affects only the use button; the buy-and-use button keeps its state.
    /// </summary>
    public void SetUseButtonInteractable(bool interactable)
    {
        if (_useButton) _useButton!.Interactable = interactable;
    }

    public SpeedUpDef? GetSpeedUpDef() => _currentSpeedUpDef;

    /// <summary>The count chosen: the slider's whole value, 1 when there is no slider to choose with.</summary>
    public int GetSliderValue() => _needSpeedUpCount > 1 && _speedUpSlider ? (int)MathF.Round(_speedUpSlider!.Value) : 1;
}
