using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;

namespace Castellan;

/// <summary>
/// Fixed scenes for timing the window's drawing: the whole city of 60 buildings (ten with timers running) at the
/// city camera's farthest zoom, and a battle of 300 units (15 groups of 20 that cannot die) fighting in view.
/// </summary>
public static class DrawChecks
{
    public const string City = "city";
    public const string Battle = "battle";

    /// <summary>The city camera's farthest zoom in the game (the camera's half height in world units).</summary>
    public const float FarthestZoom = 9f;

    public static bool IsKnown(string name) => name is City or Battle;

    public static void Load(string name)
    {
        SceneManager.Register("DrawCheck", _ =>
        {
            if (name == City) BuildCity();
            else BuildBattle();
        });
        SceneManager.LoadScene("DrawCheck");
    }

    private static void BuildCity()
    {
        var city = CityDemo.Build();
        CityDemo.FillToSixtyBuildings(city);
        // the camera over every building, at the farthest zoom (or farther when the city needs it)
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in EngineObject.FindObjectsOfType<SpriteRenderer>(false))
        {
            if (r.SceneObject.GetComponentInParent<BuildingView>() == null) continue;
            min = Vector3.Min(min, r.Bounds.Min);
            max = Vector3.Max(max, r.Bounds.Max);
        }
        var camera = EngineObject.FindObjectsOfType<Camera>(false).FirstOrDefault(c => c.SceneObject.Tag == "MainCamera");
        if (camera != null && min.X <= max.X)
        {
            var centre = (min + max) / 2;
            camera.Transform.Position = new Vector3(centre.X, centre.Y, camera.Transform.Position.Z);
            float aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
            camera.OrthographicSize = MathF.Max(FarthestZoom, MathF.Max(max.Y - min.Y, (max.X - min.X) / aspect) / 2 * 1.05f);
        }
        Log.Info($"Draw check: {city.Buildings.BuildingIds.Count} buildings, camera size {camera?.OrthographicSize}");
    }

    private static void BuildBattle()
    {
        var scene = BattleDemo.Build();
        foreach (var u in scene.Definitions.Units) u.health = 1e9f;
        scene.Parameters.MaxSandboxGroup = 0;
        var manager = scene.GroupManager;
        var groups = new List<GroupController> { scene.PlayerGroup };
        for (int i = 1; i < 15; i++) groups.Add(manager.SpawnGroupController());
        var centre = scene.PlayerGroup.Transform.Position;
        for (int i = 0; i < groups.Count; i++)
        {
            int have = groups[i].UnitController.Count;
            var at = centre + new Vector3((i % 5 - 2f) * 2.3f, (i / 5 - 1f) * 2.3f, 0);
            groups[i].Transform.Position = at;
            foreach (var u in groups[i].UnitController) u.Transform.Position = at;
            var def = new GroupDef
            {
                Name = "draw check",
                UnitGroup = { scene.Definitions.Units[i % scene.Definitions.Units.Count] },
                MinValueSpawn = new[] { (byte)Math.Max(0, 20 - have) },
                MaxValueSpawn = new[] { (byte)Math.Max(0, 20 - have) },
            };
            manager.SpawnUnits(def, groups[i]);
        }
        foreach (var u in groups.SelectMany(g => g.UnitController)) u.RegenerateHealth();
        Log.Info($"Draw check: {groups.Sum(g => g.UnitController.Count)} units");
    }
}
