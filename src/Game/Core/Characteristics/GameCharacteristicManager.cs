/*
 * Fills the dictionary of the base class, whose PostConstruct creates it empty and then calls
 * InitCharacteristics. Saved values are not read here, because registration passes false for
 * loading.
 */
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>The game's characteristics, registered with the start values of <see cref="CharacteristicDefaultsDef"/> in its order.</summary>
public class GameCharacteristicManager : GameCharacteristicManagerBase
{
    [Inject] private CharacteristicDefaultsDef _defaults;

    public override void InitCharacteristics()
    {
        if (_defaults == null)
        {
            Log.Error("GameCharacteristicManager: no characteristic defaults are bound; no characteristic is registered");
            return;
        }
        foreach (var entry in _defaults.GameCharacteristics)
        {
            // A failed entry is logged and skipped, so the entries after it are still registered.
            if (!CharacteristicDefaultsDef.TryResolve(entry, out var key, out var startValue, out var why))
            {
                Log.Error($"GameCharacteristicManager: skipped a characteristic: {why}");
                continue;
            }
            // TryResolve boxes whole numbers as long, so the unboxing cast holds for whatever is
            // not a bool; a boxed int would throw here.
            if (startValue is bool b) RegisterCharacteristic(key, b);
            else RegisterCharacteristic(key, (long)startValue);
        }
    }
}
