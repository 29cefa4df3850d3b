namespace Castellan.ArtGen;

/// <summary>
/// Other names under which the definitions in content/defs refer to our sprites. Each alias becomes its own
/// entry of sprites.json (same file, pivot and size), so every name the definitions use resolves.
/// </summary>
public static class Aliases
{
    public static IEnumerable<(string Alias, string Sprite)> All()
    {
        // grid tiles and the drag selector
        yield return ("grid/TileFree", "tiles/White");
        yield return ("grid/TileFits", "tiles/Green");
        yield return ("grid/TileBlocked", "tiles/Red");
        yield return ("grid/TileTaken", "tiles/Taken");
        yield return ("grid/Selector", "tiles/Selector");

        // building action buttons and progress-bar state icons
        foreach (var a in new[] { "Information", "Upgrade", "BuilderQueue", "TimeBoost", "FreeSpeedUp", "InstantUpgrade", "CityHallAction",
                     "QuarryAction", "SawmillAction", "HospitalAction", "StorehouseAction", "ApplyBuildingAction", "DeclineBuildingAction" })
            yield return ($"ui/actions/{a}", $"icons/actions/{a}");
        yield return ("ui/actions/StateBuilding", "icons/state/Building");
        yield return ("ui/actions/StateUpgrading", "icons/state/Upgrading");

        // currency pictures
        foreach (var c in new[] { "Wood", "Crystal", "Premium" })
        {
            var lower = c.ToLowerInvariant();
            yield return ($"ui/currency/{lower}_soft", $"icons/currency/{c}");
            yield return ($"ui/currency/{lower}_shadow", $"icons/currency/{c}_Shadow");
            yield return ($"ui/currency/{lower}_resource", $"icons/currency/{c}_Resource");
        }

        // speed-up items (one icon per duration, shared by the timer types)
        foreach (var id in new[] { "_1Minute", "_5Minute", "_10Minute", "_15Minute", "_30Minute", "_60Minute", "_3Hour", "_8Hour", "_15Hour", "_1Day", "_3Day", "_7Day", "_30Day" })
            yield return ($"ui/speedups/{id}", $"icons/speedup/General/{id}");

        // quest icons
        foreach (var (alias, icon) in new[] { ("build", "Build"), ("upgrade", "Upgrade"), ("collect", "Collect"), ("speed_up", "SpeedUp"), ("props", "Props"),
                     ("crystals", "Crystals"), ("raise_fallen", "Raise"), ("clear_field", "Battle"), ("battle", "Battle"), ("default", "Default") })
            yield return ($"ui/quests/{alias}", $"icons/quest/{icon}");

        // battle units, their icons, ammunition and the revive marker
        foreach (var kind in Units.Kinds)
        {
            var lower = kind.ToLowerInvariant();
            yield return ($"icons/unit_{lower}", $"icons/units/{kind}");
            foreach (var side in new[] { "Player", "Enemy" })
            {
                var s = side.ToLowerInvariant();
                yield return ($"units/{lower}_{s}", $"units/{kind}_{side}_Idle");
                for (int i = 0; i < 3; i++) yield return ($"units/{lower}_{s}_attack_{i}", $"units/{kind}_{side}_Attack{i}");
                yield return ($"units/{lower}_{s}_fallen", $"units/{kind}_{side}_Fallen");
            }
        }
        yield return ("units/arrow", "fx/Arrow");
        yield return ("units/bomb", "fx/Bomb");
        yield return ("units/revive_marker", "fx/ReviveMarker");
    }
}
