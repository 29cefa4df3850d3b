/*
 * Holds two ways of calling WorldDrawer.CollectVisible against each other: one is handed the
 * renderers to look at, the other relies on a listing the drawer keeps between calls. World builds
 * a small scene, Apply makes one named change to it, and Draw returns the names drawn through the
 * kept listing. The theory draws once before the change, so that a listing exists which the change
 * can make stale. The fact counts how many renderers a quiet frame visits.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.MonoGame;

namespace Castellan.Tests;

/// <summary>The window's drawing keeps the renderers that can show between frames: what it draws after each kind of
/// change must be what a walk over every renderer finds, and a frame without such a change walks only those.</summary>
public class ShownRenderersTests
{
    private sealed class World
    {
        public readonly Camera Camera;
        /// <summary>
        /// One unit square: 4 pixels at 4 pixels per unit, the 64 bytes being 4 x 4 pixels of 4
        /// bytes. Field initializers run before the constructor body, so Put can already use the
        /// sprite there.
        /// </summary>
        public readonly Sprite Dot = new("dot", Texture.FromPixels("test/dot", 4, 4, new byte[64]), pixelsPerUnit: 4);
        public readonly SceneObject Group;
        public readonly SpriteRenderer[] Units;

        public World()
        {
            Camera = new SceneObject("camera").AddComponent<Camera>();
            Group = new SceneObject("group");
            // Units 0 and 1 go under Group while 2 and 3 stay at the root, so hiding the group
            // hides only the first pair. The index doubles as the sorting order, so no two units
            // tie.
            Units = Enumerable.Range(0, 4).Select(i => Add("unit " + i, i, i < 2 ? Group.Transform : null)).ToArray();
        }

        public SpriteRenderer Add(string name, int order, Transform? parent = null)
        {
            var so = new SceneObject(name, parent);
            return Put(so, order);
        }

        public SpriteRenderer Put(SceneObject so, int order)
        {
            var r = so.AddComponent<SpriteRenderer>();
            r.Sprite = Dot;
            r.SortingOrder = order;
            return r;
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "disable a renderer", "enable it again", "hide the group", "show the group", "move a unit under the hidden group",
        "destroy an object", "destroy a renderer only", "add a renderer to an object", "make a new object", "ask to destroy, not yet carried out",
    };

    private static void Apply(string change, World w, HeadlessHost host)
    {
        // Cases that need a listing made while something is hidden call Draw halfway; without it
        // the listing from before the change would still hold the renderer, and a missed refresh
        // would go unnoticed.
        switch (change)
        {
            case "disable a renderer": w.Units[2].Enabled = false; break;
            case "enable it again":
                w.Units[2].Enabled = false;
                w.Add("listed again", 5); // a listing made while it was off
                Draw(w);
                w.Units[2].Enabled = true;
                break;
            case "hide the group": w.Group.SetActive(false); break;
            case "show the group": w.Group.SetActive(false); Draw(w); w.Group.SetActive(true); break;
            case "move a unit under the hidden group": w.Group.SetActive(false); Draw(w); w.Units[3].Transform.SetParent(w.Group.Transform); break;
            case "destroy an object": EngineObject.Destroy(w.Units[1].SceneObject); host.Frame(); break;
            case "destroy a renderer only": EngineObject.Destroy(w.Units[3]); host.Frame(); break;
            case "add a renderer to an object": w.Put(new SceneObject("bare"), 9); break;
            case "make a new object": host.Frame(); Draw(w); w.Add("late", 7); break;
            case "ask to destroy, not yet carried out": EngineObject.Destroy(w.Units[0].SceneObject); break;
        }
    }

    private static List<string> Draw(World w)
    {
        var drawn = new List<Renderer>();
        WorldDrawer.CollectVisible(w.Camera, drawn);
        return drawn.Select(r => r.SceneObject.Name).ToList();
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_window_draws_what_a_walk_over_every_renderer_finds(string change)
    {
        using var host = new HeadlessHost();
        var w = new World();
        host.Frame();
        Draw(w); // listed once before the change
        Apply(change, w, host);

        var everyOne = new List<Renderer>();
        // True asks for renderers on inactive objects too, so it is CollectVisible that must leave
        // them out. The comparison below covers order as well as names.
        WorldDrawer.CollectVisible(w.Camera, EngineObject.FindObjectsOfType<Renderer>(true), everyOne);
        Assert.Equal(everyOne.Select(r => r.SceneObject.Name), Draw(w));
    }

    [Fact]
    public void A_frame_in_which_nothing_was_shown_or_hidden_walks_only_the_renderers_that_can_show()
    {
        using var host = new HeadlessHost();
        var w = new World();
        for (var i = 0; i < 20; i++) w.Add("hidden " + i, 0).Enabled = false;
        w.Group.SetActive(false);
        host.Frame();
        Assert.Equal(new[] { "unit 2", "unit 3" }, Draw(w));
        host.Frame();
        Assert.Equal(new[] { "unit 2", "unit 3" }, Draw(w));
        // The scene holds 24 renderers: 4 units and 20 disabled ones. Without those 20 and the
        // hidden group's units 0 and 1, 2 are left to walk.
        Assert.Equal(2, WorldDrawer.RenderersWalked);
        // what is asked each frame still is: a sprite taken away or cleared hides it without a listing
        w.Units[3].Sprite = null;
        Assert.Equal(new[] { "unit 2" }, Draw(w));
    }
}
