/*
 * Plays the short-lived texts that float over the city, each as a tween sequence whose closing
 * callback retires its object. A collected amount is only deactivated, so it can be shown again,
 * while gathered amounts and notices are destroyed. The level and speed-up notices share
 * NoticeAnimation, which their SetPosition starts; SetData only fills in the labels. FadeWithText
 * runs beside these, copying a text's alpha to an image on every late update.
 */
using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.City;

/// <summary>The amount collected, rising and fading over its building; it goes back to its pool when done.</summary>
public class CollectionTextView : Component
{
    public const float Seconds = 1f;
    public const float Rise = 0.25f;

    public UIText? textMesh;

    public void Initialize(string text)
    {
        if (textMesh == null) return;
        textMesh.Text = text;
        // The previous run ended at alpha 0, so a reused text would stay invisible without this.
        textMesh.Alpha = 1f;
        // The rise starts from wherever the object stands and nothing here moves it back, so it
        // must be placed again before each reuse or it climbs another 0.25.
        var p = Transform.LocalPosition;
        // Join runs the fade alongside the rise, so the callback comes after one second, not two.
        // It checks the object because that may be gone by then.
        Tweens.Sequence()
            .Append(Transform.TweenLocalPosition(p + new Vector3(0, Rise, 0), Seconds).SetEase(Ease.InSine))
            .Join(textMesh.TweenAlpha(0f, Seconds).SetEase(Ease.InSine))
            .AppendCallback(() => { if (SceneObject != null) SceneObject.SetActive(false); })
            .SetTarget(this);
    }
}

/// <summary>The amount a gatherer takes, flying off by direction, then removed.</summary>
public class GatheringTextView : Component
{
    public const float Seconds = 2f;

    public UIText? textMesh;

    public void Initialize(string text, string direction)
    {
        if (textMesh == null) return;
        textMesh.Text = text;
        // A null move means the text fades where it stands, without growing.
        Vector3? move = direction switch
        {
            "left" => new Vector3(-0.7f, 0.7f, 0),
            "straight" => new Vector3(0, 0.7f, 0),
            "right" => new Vector3(0.7f, 0.7f, 0),
            "static" => null,
            _ => null,
        };
        // An unknown direction starts no sequence, so the text stays up and is not removed from
        // here.
        if (direction is not ("left" or "straight" or "right" or "static")) return;
        var s = Tweens.Sequence().SetTarget(this);
        s.Append(textMesh.TweenAlpha(0f, Seconds).SetEase(Ease.Linear));
        if (move is { } m)
        {
            // Growth and drift join the fade, so all three end together at two seconds, at twice
            // the starting scale.
            s.Join(Transform.TweenLocalScale(Transform.LocalScale * 2f, Seconds).SetEase(Ease.Linear));
            s.Join(Transform.TweenLocalPosition(Transform.LocalPosition + m, Seconds).SetEase(Ease.Linear));
        }
        s.AppendCallback(() => { if (SceneObject != null) EngineObject.Destroy(SceneObject); });
    }
}

/// <summary>The shared rise-and-fade of the level and speed-up notices.</summary>
internal static class NoticeAnimation
{
    public const float Rise = 0.4f;
    public const float RiseSeconds = 1.5f;
    public const float FadeSeconds = 0.3f;
    public const float Z = -5f;

    public static void Play(Component view, CanvasGroup? group)
    {
        var t = view.Transform;
        var s = Tweens.Sequence().SetTarget(view);
        if (group != null)
        {
            // With a group the notice fades in over the first 0.3 seconds of the 1.5 second rise,
            // then fades out at the top and is destroyed at 1.8 seconds. Without one it only
            // rises, and goes at 1.5.
            group.Alpha = 0f;
            s.Append(t.TweenLocalPosition(t.LocalPosition + new Vector3(0, Rise, 0), RiseSeconds).SetEase(Ease.InSine));
            s.Join(group.TweenAlpha(1f, FadeSeconds).SetEase(Ease.InSine));
            s.Append(group.TweenAlpha(0f, FadeSeconds));
        }
        else s.Append(t.TweenLocalPosition(t.LocalPosition + new Vector3(0, Rise, 0), RiseSeconds).SetEase(Ease.InSine));
        s.AppendCallback(() => { if (view.SceneObject != null) EngineObject.Destroy(view.SceneObject); });
    }
}

/// <summary>"Level N" and the building's name, rising over it after a level applies.</summary>
public class LevelNotificationView : Component
{
    public Image? BackgroundImage;
    public UIText? LevelLabel;
    public UIText? NameLabel;
    public CanvasGroup? _canvasGroup;

    public void SetData(string levelText, string nameText)
    {
        if (LevelLabel != null) LevelLabel.Text = levelText;
        if (NameLabel != null) NameLabel.Text = nameText;
    }

    public void SetPosition(float x, float y)
    {
        // The position must be set before Play, which takes the current local position as the
        // start of the rise.
        Transform.Position = new Vector3(x, y, NoticeAnimation.Z);
        NoticeAnimation.Play(this, _canvasGroup);
    }
}

/// <summary>The time a free speed-up took off, rising over the building.</summary>
public class SpeedUpNotificationView : Component
{
    public Image? Background;
    public UIText? NotificationText;
    public CanvasGroup? _canvasGroup;

    public void SetData(string text)
    {
        if (NotificationText != null) NotificationText.Text = text;
    }

    /// <summary>
    /// Call once per notice: each call starts another sequence without stopping the earlier one.
    /// </summary>
    public void SetPosition(float x, float y)
    {
        Transform.Position = new Vector3(x, y, NoticeAnimation.Z);
        NoticeAnimation.Play(this, _canvasGroup);
    }
}

/// <summary>Keeps an image (the plate under a floating amount) as faded as its text.</summary>
public sealed class FadeWithText : Component
{
    public UIText? Text;

    protected override void LateUpdate()
    {
        // The image is looked up on this component's own object, while the text may sit on
        // another.
        if (Text != null && SceneObject.GetComponent<Image>() is { } image) image.Alpha = Text.Alpha;
    }
}
