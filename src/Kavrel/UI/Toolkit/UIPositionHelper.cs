/*
 * Converts between a rectangle's AnchoredPosition and its centre as seen from the parent's centre.
 * Both directions split the distance into parent centre to anchor centre, and anchor centre to
 * rectangle centre. The getter adds the first part and the setter takes it off again, so the two
 * must keep using the same offset.
 */
using System.Numerics;

namespace Kavrel;

/// <summary>
/// Reads and sets where an interface rectangle's centre lies measured from its parent's centre, whatever the
/// rectangle's anchors and pivot.
/// </summary>
public static class UIPositionHelper
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public static Vector2 GetAnchorCenter(RectTransform rect) => (rect.AnchorMin + rect.AnchorMax) / 2f;

    /// <summary>
    /// Without a rectangle as parent the size is zero, so the anchor offset drops out of the sums.
    /// </summary>
    public static Vector2 GetParentSize(SceneObject go) =>
        go != null && go.Transform.Parent is RectTransform parent ? parent.Size : Vector2.Zero;

    public static Vector2 GetAnchorOffsetFromParentCenter(RectTransform rect) =>
        (GetAnchorCenter(rect) - Half) * GetParentSize(rect.SceneObject);

    public static Vector2 GetCenterRelativeToAnchor(RectTransform rect) =>
        rect.AnchoredPosition + (Half - rect.Pivot) * rect.Size;

    public static Matrix4x4 TranslationMatrix(Vector3 v) => Matrix4x4.CreateTranslation(v);

    /// <summary>
    /// With a 200 by 100 parent, anchors and pivot at (0, 1), size 40 by 20 and AnchoredPosition
    /// zero, the parts are (-100, 50) and (20, -10), giving (-80, 40).
    /// </summary>
    public static Vector2 GetPositionFromParentCenter(RectTransform rect)
    {
        var m = TranslationMatrix(new Vector3(GetAnchorOffsetFromParentCenter(rect), 0));
        var p = Vector3.Transform(new Vector3(GetCenterRelativeToAnchor(rect), 0), m);
        return new Vector2(p.X, p.Y);
    }

    public static void SetPositionFromParentCenter(RectTransform rect, Vector2 position)
    {
        var m = TranslationMatrix(new Vector3(GetAnchorOffsetFromParentCenter(rect), 0));
        Matrix4x4.Invert(m, out var inverse);
        var p = Vector3.Transform(new Vector3(position, 0), inverse);
        SetCenterRelativeToAnchor(rect, new Vector2(p.X, p.Y));
    }

    public static void SetCenterRelativeToAnchor(RectTransform rect, Vector2 position) =>
        rect.AnchoredPosition = position - (Half - rect.Pivot) * rect.Size;
}
