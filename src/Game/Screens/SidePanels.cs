using Castellan.Engine;

namespace Castellan.Game.Screens;

/// <summary>
/// The city's interface along the left and right edges of the screen: the quest panel and its buttons, the build
/// button's column, the right frame and the rune button. What opens over a building is framed clear of them.
/// </summary>
public static class SidePanels
{
    /// <summary>The screen pixels these panels cover from the left and from the right edge over the rows of
    /// <paramref name="screenBox"/> (screen pixels, origin bottom-left); 0 where none shows.</summary>
    public static (float Left, float Right) Covering(Rect screenBox)
    {
        var left = 0f;
        var right = 0f;
        var width = (float)Screen.Width;
        void Add(Component? element)
        {
            if (element == null || !EngineObject.Alive(element) || !element.SceneObject.ActiveInHierarchy) return;
            if (element.Transform is not RectTransform rect) return;
            var r = rect.WorldRect;
            if (r.XMax <= 0f || r.XMin >= width || r.YMax <= screenBox.YMin || r.YMin >= screenBox.YMax) return;
            if (r.Center.X < width / 2) left = MathF.Max(left, r.XMax);
            else right = MathF.Max(right, width - r.XMin);
        }
        if (EngineObject.FindObjectOfType<QuestScreenView>() is { } quests)
        {
            Add(quests.BigQuestPanel?.RectTransform);
            Add(quests.LittleQuestPanel?.RectTransform);
            Add(quests.OpenTaskListButton);
            Add(quests.HideButton);
        }
        if (EngineObject.FindObjectOfType<BuildScreenView>() is { } build)
        {
            Add(build.LeftButtonPike);
            Add(build.OpenBuildMenuButton);
            Add(build.RightButtonPike);
            Add(build.RuneButton);
        }
        return (left, right);
    }
}
