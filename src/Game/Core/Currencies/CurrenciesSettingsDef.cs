/*
 * Looks up how a currency is drawn, either as a sprite or as a sprite code placed inside text.
 * Each lookup picks one list and scans it for the currency, so the order of a list matters only
 * when it holds duplicates. A currency without an entry gives null, which callers must handle, as
 * EnemyUnitDiedCommand does by writing no icon.
 */
using Castellan.Engine;

namespace Castellan.Game.Core;

public enum TextMeshCurrencyType
{
    Regular = 0,
    Green = 1,
    Glow = 2,
}

[Serializable]
public class CurrencyIcon
{
    public CurrencyType CurrencyType { get; init; }
    public Sprite Sprite { get; init; }
}

/// <summary>The rich-text inline sprite tag that shows a currency inside a text.</summary>
[Serializable]
public class TextMeshCurrencyIcon
{
    public CurrencyType CurrencyType { get; init; }
    /// <summary>
    /// EnemyUnitDiedCommand puts this text unchanged in front of the amount, so it must already be
    /// a complete tag.
    /// </summary>
    public string SpriteCode { get; init; }
}

/// <summary>Each currency's sprites and its inline text sprite code in three styles.</summary>
public class CurrenciesSettingsDef : Asset
{
    public CurrencyIcon[] CurrencySoftIcons { get; init; } = Array.Empty<CurrencyIcon>();
    public CurrencyIcon[] CurrencyShadowIcons { get; init; } = Array.Empty<CurrencyIcon>();
    public CurrencyIcon[] CurrencyResourceIcons { get; init; } = Array.Empty<CurrencyIcon>();
    public TextMeshCurrencyIcon[] TextMeshCurrencyIcons { get; init; } = Array.Empty<TextMeshCurrencyIcon>();
    public TextMeshCurrencyIcon[] TextMeshCurrencyIconsGreen { get; init; } = Array.Empty<TextMeshCurrencyIcon>();
    public TextMeshCurrencyIcon[] TextMeshCurrencyIconsGlow { get; init; } = Array.Empty<TextMeshCurrencyIcon>();

    public CurrencyIcon? GetSoftIcon(CurrencyType type) => FindIcon(CurrencySoftIcons, type);

    public CurrencyIcon? GetShadowIcon(CurrencyType type) => FindIcon(CurrencyShadowIcons, type);

    public CurrencyIcon? GetResourceIcon(CurrencyType type) => FindIcon(CurrencyResourceIcons, type);

    /// <summary>
    /// The style selects the list and there is no fallback between styles: a currency listed only
    /// under Regular gives null for Glow, as does an undefined style such as 3.
    /// </summary>
    public TextMeshCurrencyIcon? GetTextMeshIcon(CurrencyType type, TextMeshCurrencyType style) => style switch
    {
        TextMeshCurrencyType.Regular => FindTextMeshIcon(TextMeshCurrencyIcons, type),
        TextMeshCurrencyType.Green => FindTextMeshIcon(TextMeshCurrencyIconsGreen, type),
        TextMeshCurrencyType.Glow => FindTextMeshIcon(TextMeshCurrencyIconsGlow, type),
        _ => null,
    };

    /// <summary>
    /// Null lists and null entries are tolerated, and the first match wins: with two entries for
    /// one currency, the second is never returned.
    /// </summary>
    private static CurrencyIcon? FindIcon(CurrencyIcon[]? icons, CurrencyType type) =>
        icons?.FirstOrDefault(i => i != null && i.CurrencyType == type);

    private static TextMeshCurrencyIcon? FindTextMeshIcon(TextMeshCurrencyIcon[]? icons, CurrencyType type) =>
        icons?.FirstOrDefault(i => i != null && i.CurrencyType == type);
}
