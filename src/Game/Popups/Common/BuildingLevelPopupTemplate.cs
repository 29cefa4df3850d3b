using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

/// <summary>The template pieces the info and the upgrade popups share.</summary>
public static class BuildingLevelPopupTemplate
{
    /// <summary>The opening: the root with the view, its fade and its dimming, the panel with its close
    /// button, the currency bar and the template of a characteristic's row.</summary>
    public static (SceneObject Root, SceneObject Panel, TView View) Open<TView>(string name) where TView : BuildingLevelPopupView, new()
    {
        var root = PopupKit.Root(name);
        var view = root.AddComponent<TView>();
        view.CanvasGroup = root.AddComponent<CanvasGroup>();
        root.AddComponent<CanvasGroupFadeIn>().CanvasGroup = view.CanvasGroup;
        PopupKit.Dim(root);
        // the panel starts below the place of a notice under the currency bar
        var panel = PopupKit.Panel(root, PopupKit.LevelPanelSize, PopupKit.LevelPanelPosition);
        view.CloseButton = PopupKit.CloseButton(panel);
        view.CoinBarView = PopupKit.CoinBar(root);
        view.InfoCharItemPrefab = PopupKit.InfoCharItemTemplate(680);
        return (root, panel, view);
    }

    /// <summary>The first page named <paramref name="name"/>, with its header, the level line and the column of
    /// characteristics.</summary>
    public static (SceneObject Page, UIText Header) FirstPage(BuildingLevelPopupView view, SceneObject panel, string name, string title)
    {
        var page = UiKit.Fill(panel, name).SceneObject;
        var header = PopupKit.Header(page, title, 800);
        view.LevelTransferLabelText = UiKit.Text(page, "LevelTransferLabel", string.Empty, new(0f, 1f), new(40, -150), new(680, 70), 44, PopupKit.TitleColor, TextAnchor.MiddleLeft);
        view.CharacteristicPanelParent = PopupKit.Column(page, "Characteristics", new(0f, 1f), new(40, -230), new(680, 444), 0);
        return (page, header);
    }

    /// <summary>The details page, hidden: the building's name and level, the table of every level, the back
    /// button, and the button named <paramref name="returnName"/> that leads back to the first page.</summary>
    public static Button DetailsPage(BuildingLevelPopupView view, SceneObject panel, string returnName, string returnLabel)
    {
        var details = UiKit.Fill(panel, "DetailsPage").SceneObject;
        view.DetailsPopup = details;
        view.DetailsBuildingNameText = PopupKit.Header(details, string.Empty, 800);
        view.DetailsBuildingLevelText = UiKit.Text(details, "DetailsLevel", string.Empty, new(0.5f, 1f), new(0, -160), new(680, 60), 40, PopupKit.TitleColor);
        var t = BuildingLevelTable.BuildTemplate(details, new(0, -42), new(1380, 500));
        view.Table = t.Table;
        view.TableRowTopDecorationParent = t.Top;
        view.RowDecorationTopPrefab = t.TopPrefab;
        view.TableRowDownDecorationParent = t.Down;
        view.RowDecorationDownPrefab = t.DownPrefab;
        view.DetailsBackButton = UiKit.Button(details, "DetailsBackButton", "ui/Back", new(0f, 1f), new(70, -70), new(100, 100));
        var back = UiKit.Button(details, returnName, "ui/Button_Green", new(0.5f, 0f), new(0, 20), new(340, 90), returnLabel, 38);
        details.SetActive(false);
        return back;
    }
}
