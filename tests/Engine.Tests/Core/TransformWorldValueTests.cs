/*
 * Compares the world values a Transform keeps with a plain recursive computation, bit for bit. The
 * main test builds a Tree, reads everything so that every value is kept, applies one named change
 * and lets AssertFresh compare all transforms; it then moves the tops and compares again from the
 * bottom up. A second test sets a child's world position under parents that are at rest or nearly
 * so, and checks the local position this leaves. The order of reads and writes inside a change is
 * part of the case, because a read decides which values are kept and which stay stale.
 */
using System.Numerics;
using Castellan.Engine;

namespace Castellan.Engine.Tests.Core;

/// <summary>
/// A transform keeps its world position, rotation and scale between reads. After every kind of change to a
/// hierarchy, each kept value must be the very float that working it out afresh from the local values gives: the
/// reference below walks up the parents each time, the way the values were always computed.
/// </summary>
public class TransformWorldValueTests
{
    // ---- the reference: from local values only, nothing kept ----

    private static Vector3 RefPoint(Transform t, Vector3 local)
    {
        // Local to world runs in the order scale, turn, tilt, move, then the same in each parent.
        // For A under Root: (3, -1, 0.5) scaled by 2 is (6, -2, 0.5), turned by 30 degrees about
        // (6.196, 1.268, 0.5), and moved by (10, 5, 0) gives (16.196, 6.268, 0.5). Another order
        // of the float operations could change the last bits and fail the comparison.
        var p = local * t.LocalScale;
        if (t.LocalRotation != 0)
        {
            var (s, c) = MathF.SinCos(t.LocalRotation * MathF.PI / 180f);
            p = new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
        }
        // This step calls Transform.Tilt itself, so a change to its formula moves both sides
        // together, while RefInverse spells out the way back and has to be changed with it.
        if (t.LocalTilt != Vector2.Zero) p = Transform.Tilt(p, t.LocalTilt);
        p += t.LocalPosition;
        return t.Parent == null ? p : RefPoint(t.Parent, p);
    }

    /// <summary>
    /// A transform's own scale, turn and tilt do not move its own origin, so the walk starts at the
    /// parent.
    /// </summary>
    private static Vector3 RefPosition(Transform t) => t.Parent == null ? t.LocalPosition : RefPoint(t.Parent, t.LocalPosition);

    /// <summary>
    /// Degrees are summed from the top down and never wrapped: the tip of the deep chain reads 200
    /// + 40 * 7.5 = 500.
    /// </summary>
    private static float RefRotation(Transform t) => t.Parent == null ? t.LocalRotation : RefRotation(t.Parent) + t.LocalRotation;

    /// <summary>
    /// Scales multiply axis by axis and ignore turns, so A comes to (2, 2, 1) * (1.5, 0.5, 1) = (3,
    /// 1, 1).
    /// </summary>
    private static Vector3 RefScale(Transform t) => t.Parent == null ? t.LocalScale : RefScale(t.Parent) * t.LocalScale;

    /// <summary>
    /// Undoes RefPoint from the outside in: first all parents, then this transform's move, tilt,
    /// turn and scale, each the reverse of the forward step.
    /// </summary>
    private static Vector3 RefInverse(Transform t, Vector3 world)
    {
        var p = t.Parent == null ? world : RefInverse(t.Parent, world);
        p -= t.LocalPosition;
        if (t.LocalTilt != Vector2.Zero)
        {
            var (sx, cx) = MathF.SinCos(t.LocalTilt.X * MathF.PI / 180f);
            var (sy, cy) = MathF.SinCos(t.LocalTilt.Y * MathF.PI / 180f);
            // Y must be solved first because X contains a share of it. With A's tilt of (0, 40),
            // sx is 0 and cx is 1, so y stays as it is and x is divided by cos 40, about 0.766.
            // Depth is dropped: z becomes 0.
            var y = p.Y / cx;
            var x = (p.X - y * sx * sy) / cy;
            p = new Vector3(x, y, 0f);
        }
        if (t.LocalRotation != 0)
        {
            var (s, c) = MathF.SinCos(-t.LocalRotation * MathF.PI / 180f);
            p = new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
        }
        var ls = t.LocalScale;
        // An axis scaled to zero cannot be mapped back; it gives 0 instead of an infinity or NaN.
        return new Vector3(ls.X == 0 ? 0 : p.X / ls.X, ls.Y == 0 ? 0 : p.Y / ls.Y, ls.Z == 0 ? 0 : p.Z / ls.Z);
    }

    // ---- the fixture ----

    private sealed class Tree
    {
        /// <summary>
        /// The tree has three tops. Root carries the chain A, B, C, the single D, and the interface
        /// chain Canvas, Panel, Label. E carries the 40 nested transforms of Deep. Rest carries
        /// RestMid, Body, BodySprite and BodySpark.
        /// </summary>
        public readonly Transform Root, A, B, C, D, E, Canvas, Panel, Label;
        public readonly List<Transform> Deep = new();

        public Tree(bool bodies = false)
        {
            Root = new SceneObject("root").Transform;
            Root.LocalPosition = new Vector3(10, 5, 0);
            Root.LocalRotation = 30;
            Root.LocalScale = new Vector3(2, 2, 1);
            A = new SceneObject("a", Root).Transform;
            A.LocalPosition = new Vector3(3, -1, 0.5f);
            A.LocalRotation = -15;
            A.LocalScale = new Vector3(1.5f, 0.5f, 1);
            // A is the one tilted transform at the start, so B and C below it cover tilt through a
            // parent.
            A.LocalTilt = new Vector2(0, 40);
            B = new SceneObject("b", A).Transform;
            B.LocalPosition = new Vector3(1, 2, 0);
            C = new SceneObject("c", B).Transform;
            C.LocalPosition = new Vector3(0.25f, 0.75f, 0);
            C.LocalRotation = 90;
            D = new SceneObject("d", Root).Transform;
            E = new SceneObject("e").Transform;
            E.LocalPosition = new Vector3(-4, 7, 0);
            E.LocalRotation = 200;
            E.LocalScale = new Vector3(0.5f, 3, 1);
            var t = E;
            for (var i = 0; i < 40; i++)
            {
                t = new SceneObject("deep" + i, t).Transform;
                t.LocalPosition = new Vector3(0.5f, 0.125f * i, 0);
                t.LocalRotation = 7.5f;
                // Scales close to 1 keep 40 levels in a sensible range: with E's own scale the tip
                // ends near (0.744, 2.007), while each level still adds rounding that a different
                // order of operations would expose.
                t.LocalScale = new Vector3(1.01f, 0.99f, 1);
                Deep.Add(t);
            }
            var canvas = SceneObject.CreateUI("canvas", Root);
            Canvas = canvas.Transform;
            ((RectTransform)Canvas).SizeDelta = new Vector2(800, 600);
            Panel = SceneObject.CreateUI("panel", Canvas).Transform;
            ((RectTransform)Panel).Set(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(20, -10), new Vector2(-40, -20));
            Label = SceneObject.CreateUI("label", Panel).Transform;
            var label = (RectTransform)Label;
            label.AnchorMin = label.AnchorMax = new Vector2(1, 0);
            label.AnchoredPosition = new Vector2(-5, 5);
            label.LocalRotation = 12;
            // Rest and RestMid are left untouched, so Body starts below parents that change
            // nothing. Cases that need parents at rest depend on this; giving either a value here
            // would empty them of meaning.
            Rest = new SceneObject("rest").Transform;
            RestMid = new SceneObject("rest mid", Rest).Transform;
            Body = new SceneObject("body", RestMid).Transform;
            Body.LocalPosition = new Vector3(2, -1, 0);
            BodySprite = new SceneObject("body sprite", Body).Transform;
            BodySprite.LocalPosition = new Vector3(0, 0.5f, 0);
            BodySpark = new SceneObject("body spark", BodySprite).Transform;
            BodySpark.LocalScale = new Vector3(0.5f, 0.5f, 1);
            BodySpark.LocalRotation = 33;
            // Body has its rigidbody in both variants; the flag only adds bodies elsewhere.
            Body.SceneObject.AddComponent<Rigidbody2D>();
            // a body keeps what is below it stale by a stamp: nested in each other, next to each other, at the top
            if (bodies)
                foreach (var b in new[] { Root, A, B, D, E, Deep[5], Deep[6], Deep[20], Panel, BodySprite })
                    b.SceneObject.AddComponent<Rigidbody2D>();
        }

        public readonly Transform Rest, RestMid, Body, BodySprite, BodySpark;

        /// <summary>
        /// As built, parents come before their children, which is what makes the reversed list a
        /// bottom-up read. A destroyed transform stays in the list and goes on being compared.
        /// </summary>
        public IEnumerable<Transform> All => new[] { Root, A, B, C, D, E, Canvas, Panel, Label, Rest, RestMid, Body, BodySprite, BodySpark }.Concat(Deep);

        public Transform Tip => Deep[^1];
    }

    /// <summary>
    /// Plain float equality would take -0 for 0 and refuse NaN against itself. Comparing the bits
    /// tells the two zeros apart and accepts an identical NaN.
    /// </summary>
    private static uint[] Bits(Vector3 v) => [BitConverter.SingleToUInt32Bits(v.X), BitConverter.SingleToUInt32Bits(v.Y), BitConverter.SingleToUInt32Bits(v.Z)];

    /// <summary>
    /// Fills every kept value, so that a later change has something to make stale. Without this
    /// read a missed update would go unseen, as the first read would work the value out anyway.
    /// </summary>
    private static void ReadAll(Tree tree)
    {
        foreach (var t in tree.All) { _ = t.Position; _ = t.Rotation; _ = t.LossyScale; }
    }

    /// <summary>
    /// The reference side asks for local values only, so it does not read a parent's world values
    /// on the tested side's behalf. Reading bottomUp meets a child before its parents as the tree
    /// was built, so the child has to notice a change higher up by itself.
    /// </summary>
    private static void AssertFresh(Tree tree, string step, bool bottomUp = false)
    {
        var probe = new Vector3(0.3f, -0.7f, 0.2f);
        var worldProbe = new Vector3(12.5f, -3.25f, 0);
        foreach (var t in bottomUp ? tree.All.Reverse() : tree.All)
        {
            var name = $"{step}: {t.SceneObject.Name}";
            Assert.True(Bits(RefPosition(t)).SequenceEqual(Bits(t.Position)), $"{name} position {t.Position}, fresh {RefPosition(t)}");
            Assert.True(BitConverter.SingleToUInt32Bits(RefRotation(t)) == BitConverter.SingleToUInt32Bits(t.Rotation), $"{name} rotation {t.Rotation}, fresh {RefRotation(t)}");
            Assert.True(Bits(RefScale(t)).SequenceEqual(Bits(t.LossyScale)), $"{name} scale {t.LossyScale}, fresh {RefScale(t)}");
            Assert.True(Bits(RefPoint(t, probe)).SequenceEqual(Bits(t.TransformPoint(probe))), $"{name} point {t.TransformPoint(probe)}, fresh {RefPoint(t, probe)}");
            Assert.True(Bits(RefInverse(t, worldProbe)).SequenceEqual(Bits(t.InverseTransformPoint(worldProbe))), $"{name} inverse point");
        }
    }

    /// <summary>
    /// Each name must have a case of the same text in Change, whose default throws on one it does
    /// not know.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "local position in the middle of a chain",
        "world position of a deep child",
        "translate",
        "turn the root",
        "world rotation of a child",
        "scale the root",
        "tilt",
        "reparent keeping the world place",
        "reparent not keeping the world place",
        "reparent to the top",
        "reparent, then change the old and the new parent",
        "a child read before its parent, then the parent moves",
        "sibling order",
        "deactivate a parent",
        "the tip of a deep chain, then its top",
        "a rectangle's anchors",
        "the canvas size",
        "the pivot of a turned rectangle",
        "a clone keeping the world place",
        "a body moved by physics",
        "destroy a parent's child",
        "the top moves, a middle one's turn is read, then it is scaled",
        "the top moves, then a middle one moves under a top that moved as often",
        "the top moves, then a middle one is cut off by destroying its parent",
        "a body moved again and again, what is below it read in between",
        "the parents at rest move, then the body is moved",
        "a body's child goes to another body and back",
        "a body becomes one after what is below it was read",
        "a body's child is destroyed, then the body moves",
    };

    /// <summary>
    /// Runs right after everything was read, so each case starts with all values kept. Cases that
    /// call ReadAll again do so to reach that state a second time, after their first step.
    /// </summary>
    private static void Change(string change, Tree tree)
    {
        switch (change)
        {
            case "local position in the middle of a chain": tree.B.LocalPosition = new Vector3(-2, 0.5f, 1); break;
            case "world position of a deep child": tree.C.Position = new Vector3(4, 4, 0); break;
            case "translate": tree.A.Translate(new Vector3(0.1f, 0.2f, 0)); break;
            case "turn the root": tree.Root.LocalRotation = 75; break;
            // The parents turn by 30 - 15 = 15 degrees in all, so a world turn of 10 needs a local
            // turn of -5.
            case "world rotation of a child": tree.B.Rotation = 10; break;
            case "scale the root": tree.Root.LocalScale = new Vector3(3, 0.25f, 1); break;
            // A tilt beyond 90 degrees makes the cosine negative (cos 120 is -0.5), so the inverse
            // divides by a negative number.
            case "tilt": tree.A.LocalTilt = new Vector2(30, 120); break;
            case "reparent keeping the world place": tree.B.SetParent(tree.E, true); break;
            case "reparent not keeping the world place": tree.B.SetParent(tree.E, false); break;
            case "reparent to the top": tree.A.Parent = null; break;
            case "reparent, then change the old and the new parent":
                tree.B.SetParent(tree.E, true);
                ReadAll(tree);
                // B now hangs below E: moving its former parent A must leave it alone, and turning
                // E must reach it.
                tree.A.LocalPosition = new Vector3(50, 50, 0);
                tree.E.LocalRotation = 5;
                break;
            case "a child read before its parent, then the parent moves":
                tree.A.LocalPosition = new Vector3(5, 5, 0);
                // This read refreshes C between two moves of A, so the second move has to make it
                // stale again.
                _ = tree.C.Position;
                tree.A.LocalPosition = new Vector3(6, 6, 0);
                break;
            case "sibling order": tree.D.SetAsFirstSibling(); tree.Root.LocalPosition = new Vector3(1, 1, 1); break;
            case "deactivate a parent": tree.A.SceneObject.SetActive(false); tree.Root.LocalPosition = new Vector3(-1, 2, 0); break;
            case "the tip of a deep chain, then its top":
                tree.Tip.LocalPosition = new Vector3(1, 1, 0);
                ReadAll(tree);
                // The change has to reach down 40 levels, all of them just read.
                tree.E.LocalScale = new Vector3(2, 2, 2);
                break;
            // The rectangle cases set layout values, not a position. The reference reads whatever
            // local position results, so the kept world values must follow it.
            case "a rectangle's anchors": ((RectTransform)tree.Panel).AnchorMax = new Vector2(0.75f, 0.5f); break;
            case "the canvas size": ((RectTransform)tree.Canvas).SizeDelta = new Vector2(1280, 720); break;
            case "the pivot of a turned rectangle": ((RectTransform)tree.Label).Pivot = new Vector2(0, 0); break;
            case "a clone keeping the world place":
                var copy = EngineObject.Instantiate(tree.A.SceneObject, tree.E, worldPositionStays: true);
                // Turning Root moves the source A but not the copy, which hangs below E. The copy
                // is not in tree.All, so it is compared here, as is its grandchild, the copy of C.
                tree.Root.LocalRotation = 45;
                Assert.True(Bits(RefPosition(copy.Transform)).SequenceEqual(Bits(copy.Transform.Position)));
                var copiedChild = copy.Transform.GetChild(0).GetChild(0);
                Assert.True(Bits(RefPosition(copiedChild)).SequenceEqual(Bits(copiedChild.Position)));
                break;
            case "a body moved by physics":
                var body = tree.B.SceneObject.AddComponent<Rigidbody2D>();
                body.Position = new Vector2(7, -3);
                break;
            case "destroy a parent's child":
                EngineObject.DestroyImmediate(tree.C.SceneObject);
                tree.B.LocalPosition = new Vector3(2, 2, 0);
                break;
            case "the top moves, a middle one's turn is read, then it is scaled":
                // the middle one's other values stay stale, so scaling it marks nothing below: what is below must
                // still find out that the top moved
                tree.Root.LocalPosition = new Vector3(-3, 8, 0);
                _ = tree.A.Rotation;
                tree.A.LocalScale = new Vector3(0.75f, 2, 1);
                break;
            case "the top moves, then a middle one moves under a top that moved as often":
                tree.Root.LocalPosition = new Vector3(-3, 8, 0);
                tree.E.LocalPosition = new Vector3(9, 1, 0);
                _ = tree.A.Rotation;
                _ = tree.C.Position;
                // Root and E have now each been changed twice, so a bare count of changes could
                // not tell A that it got another top. Reading only its rotation beforehand leaves
                // A's other values stale at the switch.
                tree.Root.LocalRotation = 60;
                tree.E.LocalRotation = 20;
                _ = tree.A.Rotation;
                tree.A.SetParent(tree.E, false);
                break;
            case "the top moves, then a middle one is cut off by destroying its parent":
                tree.Root.LocalPosition = new Vector3(-3, 8, 0);
                _ = tree.B.Rotation;
                EngineObject.DestroyImmediate(tree.A.SceneObject);
                // This move comes after the cut. B and C are still compared, against whatever
                // parents they report by then.
                tree.Root.LocalPosition = new Vector3(4, 4, 0);
                break;
            case "a body moved again and again, what is below it read in between":
                // After each move another kind of value is read, at another depth, so some values
                // below the body are fresh while others are stale when the next move comes.
                tree.Body.Position = new Vector3(3, 1, 0);
                _ = tree.BodySpark.Rotation;
                tree.Body.Position = new Vector3(3.5f, 1.25f, 0);
                _ = tree.BodySprite.Position;
                // Below parents at rest the local x becomes -0, but the world x reads +0, since -0
                // + 0 is +0. Handing back the value that was set would differ in the sign bit.
                tree.Body.Position = new Vector3(-0f, 2, 0);
                _ = tree.BodySpark.LossyScale;
                tree.Body.LocalRotation = 20;
                break;
            case "the parents at rest move, then the body is moved":
                tree.RestMid.LocalPosition = new Vector3(0.5f, 0, 0);
                tree.Body.Position = new Vector3(1, 1, 0);
                ReadAll(tree);
                // RestMid goes back to rest while Rest stops being so. With Rest scaled by 2 on x,
                // the world x of -1 set below needs a local x of -0.5.
                tree.RestMid.LocalPosition = Vector3.Zero;
                tree.Rest.LocalScale = new Vector3(2, 1, 1);
                tree.Body.Position = new Vector3(-1, 4, 0);
                break;
            case "a body's child goes to another body and back":
                tree.BodySprite.SetParent(tree.A, true);
                // BodySprite is below A at this point, so Body's move must not carry it along and
                // A's must. After the return further down, the roles are reversed.
                tree.Body.Position = new Vector3(6, 6, 0);
                tree.A.LocalPosition = new Vector3(-2, 3, 0);
                ReadAll(tree);
                tree.BodySprite.SetParent(tree.Body, false);
                tree.A.LocalPosition = new Vector3(1, 1, 0);
                tree.Body.Position = new Vector3(5, 6, 0);
                break;
            case "a body becomes one after what is below it was read":
                // Values below Deep[30] were kept before it had a body, so they must still go
                // stale once it has one. Nine transforms hang below it, down to the tip.
                tree.Deep[30].SceneObject.AddComponent<Rigidbody2D>();
                tree.Deep[30].LocalRotation = 3;
                _ = tree.Tip.Position;
                tree.E.LocalPosition = new Vector3(0, 1, 0);
                break;
            case "a body's child is destroyed, then the body moves":
                _ = tree.BodySpark.Position;
                EngineObject.DestroyImmediate(tree.BodySprite.SceneObject);
                tree.Body.Position = new Vector3(2, 2, 0);
                break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Runs each change twice, with and without the extra bodies, because transforms below a body
    /// are made stale in a different way.
    /// </summary>
    public static TheoryData<string, bool> ChangesWithAndWithoutBodies()
    {
        var data = new TheoryData<string, bool>();
        foreach (var change in Changes)
        {
            data.Add(change, false);
            data.Add(change, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ChangesWithAndWithoutBodies))]
    public void Kept_world_values_equal_a_fresh_computation_after_a_change(string change, bool bodies)
    {
        // The host comes first, as the scene objects of the tree are created while it is alive.
        using var host = new HeadlessHost();
        var tree = new Tree(bodies);
        ReadAll(tree);
        AssertFresh(tree, "before");
        Change(change, tree);
        AssertFresh(tree, change);
        ReadAll(tree);
        // a change at the top after everything below was read again
        tree.Root.LocalPosition += new Vector3(1.5f, -0.5f, 0);
        tree.Root.LocalRotation += 7;
        // Both Root and E are changed, so a branch that was moved from one to the other is covered
        // too.
        tree.E.LocalScale *= 1.5f;
        // read from the bottom up: nothing below may rely on having been told by its parents
        AssertFresh(tree, change + ", then the tops moved", bottomUp: true);
    }

    /// <summary>
    /// The placements sit on or just beside the state of rest, where a shortcut would be tempting.
    /// With top at -0, a world x of -0 maps to -0 - (-0) = +0, while below parents at rest it stays
    /// -0. The scale 1.0000001f is the next float above 1, enough to turn a z of 7 into another
    /// number.
    /// </summary>
    public static TheoryData<string, Vector3> Placements => new()
    {
        { "at rest", new Vector3(1.5f, -2.25f, 7) },
        { "at rest", new Vector3(-0f, -0f, -0f) },
        { "at the top", new Vector3(-0f, 2.5f, -0f) },
        { "at rest", new Vector3(float.NaN, 3e38f, 1e-40f) },
        { "placed at -0", new Vector3(-0f, 0f, -0f) },
        { "placed at -0", new Vector3(1.5f, -2.25f, 7) },
        { "moved a little", new Vector3(1.5f, -2.25f, 7) },
        { "its world position set", new Vector3(1.5f, -2.25f, 7) },
        { "scaled a little", new Vector3(1.5f, -2.25f, 7) },
        { "turned by -0", new Vector3(-0f, -0f, 0f) },
        { "tilted", new Vector3(1.5f, -2.25f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_world_position_set_maps_back_as_a_fresh_computation(string placement, Vector3 world)
    {
        using var host = new HeadlessHost();
        var top = new SceneObject("top").Transform;
        var parent = new SceneObject("parent", top).Transform;
        var child = new SceneObject("child", parent).Transform;
        child.SceneObject.AddComponent<Rigidbody2D>();
        switch (placement)
        {
            case "at rest": break;
            case "at the top": child.SetParent(null, false); break;
            case "placed at -0": top.LocalPosition = new Vector3(-0f, 0f, 0f); break;
            case "moved a little": top.LocalPosition = new Vector3(0f, 1e-6f, 0f); break;
            case "its world position set": parent.Position = new Vector3(0.1f, 0f, 0f); break;
            case "scaled a little": parent.LocalScale = new Vector3(1, 1, 1.0000001f); break;
            case "turned by -0": parent.LocalRotation = -0f; break;
            case "tilted": parent.LocalTilt = new Vector2(0, 10); break;
        }
        // Reading first lets the child keep its values, so the set below must replace them.
        _ = child.Position;
        // Worked out before the set, from the parents alone; a child without a parent takes the
        // world value as its local one.
        var expected = child.Parent == null ? world : RefInverse(parent, world);
        child.Position = world;
        Assert.Equal(Bits(expected), Bits(child.LocalPosition));
        // Compared with the reference rather than with the value set, because rounding, or -0 + 0,
        // may give other bits on the way back.
        Assert.True(Bits(RefPosition(child)).SequenceEqual(Bits(child.Position)));
    }
}
