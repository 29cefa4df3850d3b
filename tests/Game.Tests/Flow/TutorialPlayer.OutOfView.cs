using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Popups;
using Castellan.Game.Screens;

namespace Castellan.Game.Tests.Flow;

// The player who drags what the tutorial points at out of sight and then lets go.
public sealed partial class TutorialPlayer
{
    /// <summary>
    /// The castle's tutorial up to the City Hall: in the open build menu the player drags the list until the
    /// pointed City Hall card has left its view, and lets go: a moment later the card is back in view. The card
    /// placed, the player drags the map until the pointed accept button stands under the top bar or off the
    /// screen, and lets go: a moment later the button is back in view, where a tap reaches it.
    /// </summary>
    public void PlayWithThePointedCardAndButtonDraggedAway()
    {
        StartInTheCastle();
        PlayTheWalls();
        BuildingItemUI card = null!;
        _host.Step("open the build menu and drag the list until the pointed City Hall card is out of view", () =>
        {
            _host.Seconds(0.5);
            _host.Tap(EngineObject.FindObjectOfType<BuildScreenView>()!.OpenBuildMenuButton!);
            Await("the pointed City Hall card shows", () => (card = EngineObject.FindObjectsOfType<BuildingItemUI>(false)
                .FirstOrDefault(c => c.SceneObject.ActiveInHierarchy && c.LabelText!.Text == Label(BuildingId.CityHall) && c.Selector!.ActiveSelf)!) != null);
            _host.Seconds(0.5);
            var view = EngineObject.FindObjectOfType<BuildMenuView>()!.BuildingsScrollRect!.Viewport;
            for (var drags = 0; drags < 6 && InView(card, view); drags++)
            {
                var centre = view.ScreenCenter;
                var width = view.LocalToScreen(view.Rect.Max).X - view.LocalToScreen(view.Rect.Min).X;
                var from = new Vector2(centre.X + width * 0.4f, centre.Y);
                _host.Drag(from, new Vector2(centre.X - width * 0.4f, centre.Y), 20);
            }
            Assert.False(InView(card, view), "the list could not be dragged until the City Hall card left its view");
        });
        _host.Step("a moment after letting go, the pointed card is back in view", () =>
        {
            _host.Seconds(3);
            var view = EngineObject.FindObjectOfType<BuildMenuView>()!.BuildingsScrollRect!.Viewport;
            Assert.True(InView(card, view), $"the City Hall card at {card.RectTransform.ScreenCenter} stays out of the list's view");
            _host.Tap(card.HandlerButton!);
            _host.Seconds(1);
            Assert.Equal("Accept City Hall", State);
        });
        var hall = Buildings.GetBuilding(BuildingId.CityHall)!;
        _host.Step("drag the map until the pointed accept button stands under the top bar", () =>
        {
            var accept = ActionButtonView(hall, BuildingActionType.ApplyBuildingAction);
            Assert.True(accept._UISelector!.ActiveSelf, "the accept button is not pointed at");
            for (var drags = 0; drags < 6 && Reachable(accept.Button!.RectTransform.ScreenCenter); drags++)
            {
                var from = EmptyGround();
                _host.Drag(from, new Vector2(from.X, Screen.Height - 10), 30);
            }
            Assert.True(hall.GetBuildingCollider() is { } c && Definition<PickableController>().IsSelected(c), "the drag deselected the City Hall");
            Assert.False(Reachable(accept.Button!.RectTransform.ScreenCenter), "the map could not be dragged until the accept button left the view");
        });
        _host.Step("a moment after letting go, the accept button is back in view below the top bar", () =>
        {
            _host.Seconds(3);
            var accept = ActionButtonView(hall, BuildingActionType.ApplyBuildingAction);
            var at = accept.Button!.RectTransform.ScreenCenter;
            Assert.True(Reachable(at), $"the pointed accept button at {at} stays out of reach");
            AssertClearOfTheSidePanels(hall.GetBuildingGameObject()!.GetComponentInChildren<BuildingActionCanvasView>()!);
            _host.Tap(accept.Button!);
            _host.Seconds(0.5);
            Assert.Equal("City Hall Under Way", State);
        });
    }

    private static bool InView(BuildingItemUI card, RectTransform view) => view.ContainsScreenPoint(card.RectTransform.ScreenCenter);

    // on the screen and below the top bar and the notices under it
    private static bool Reachable(Vector2 at) =>
        at.X > 0 && at.Y > 0 && at.X < Screen.Width && at.Y < Screen.Height - TopNotificationPopupTemplate.CoveredTopPixels;
}
