using System.Numerics;
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>
/// Pays the kill reward of an enemy unit, when kill rewards are on: for each currency pair of the
/// parameters, a random amount from the minimum (inclusive) to the maximum (exclusive), added through
/// <see cref="AddCurrencieEvent"/> and shown as a floating text at the unit.
/// </summary>
public partial class EnemyUnitDiedCommand : Command
{
    public const float RewardTextScale = 1.3f;

    [Inject] private EnemyUnitDiedEvent _enemyUnitDiedEvent;
    [Inject] private ParametersDef _parametersDef;
    [Inject] private CurrenciesSettingsDef _currenciesSettings;

    public override void Execute()
    {
        if (_parametersDef == null || !_parametersDef.EnableRewardForKillingEnemies) return;
        var min = _parametersDef.MinCurrencieReward ?? Array.Empty<CurrencieReward>();
        var max = _parametersDef.MaxCurrencieReward ?? Array.Empty<CurrencieReward>();
        for (int i = 0; i < min.Length; i++)
        {
            // The pairs were checked when the parameters loaded; one changed since is skipped, never thrown.
            var why = i < max.Length ? ParametersDef.WhyUnpayable(min[i], max[i]) : "it has no maximum";
            if (why != null)
            {
                Log.Error($"EnemyUnitDiedCommand: kill reward entry {i} is not paid: {why}");
                continue;
            }
            int amount = GameRandom.Range((int)min[i].Value, (int)max[i].Value);
            DispatchEvent(new AddCurrencieEvent(min[i].CurrencyType, amount));
            ShowRewardText(amount, min[i].CurrencyType);
        }
    }

    private void ShowRewardText(long amount, CurrencyType type)
    {
        var offset = _parametersDef.DieRewardCurrencieOffset;
        var position = _enemyUnitDiedEvent.Position + new Vector3(offset.X, offset.Y, 0);
        SpawnRewardText(position, RewardText(amount, type));
    }

    /// <summary>The currency's glowing inline sprite, then the amount as a short number in white.</summary>
    public string RewardText(long amount, CurrencyType type)
    {
        var code = _currenciesSettings?.GetTextMeshIcon(type, TextMeshCurrencyType.Glow)?.SpriteCode ?? "";
        return code + " <color=white>" + ((double)amount).FormatShortNumber() + "</color>";
    }

    /// <summary>
    /// Starts a floating text of the collection view pool at <paramref name="position"/>, scaled by
    /// <see cref="RewardTextScale"/>; the pool's part of the command supplies it.
    /// </summary>
    partial void SpawnRewardText(Vector3 position, string text);
}
