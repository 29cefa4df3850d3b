using Castellan.Engine;

namespace Castellan.Game.City;

/// <summary>Every building and prop on the city map.</summary>
public interface IBuildingController
{
    bool UseSpeedUp(SpeedUpType type, SpeedUpId id, int count);
    void SetFocusLabelSize(FocusLabelType type);
    void SelectSelf();
    void SelectAction(BuildingActionType type, bool select);
    Collider2D? GetBuildingCollider();
    BuildingLevel GetCurrentLevel();
    SceneObject? GetBuildingGameObject();
    void RefreshActionCanvas();
    bool IsInConstruction();
    void RefreshCanvasTexts();
    BuildingControllerState GetState();
    void BlockAction(BuildingActionType type, bool block);
    bool IsBuilded();
    BuildingId GetBuildingId();
    BuildingType GetBuildingType();
    bool StartUpgrade(bool select);
    void SetInitData(object? viewInitData);
    void InvokeAction(BuildingActionType type);
    bool InstantUpgrade(bool refreshCanvas);
    BuildingLevel? GetNextLevel();
    bool IsActive();
    BuildingLevel GetLastLevel();
    void Destroy();
    void ShowUpgradeAvailable(bool show);
    float GetProgressFill();
    void RegisterView(SceneObject obj, bool buildImmediately, int number);
    SpeedUpType GetSpeedUpType();
    string GetId();
    long GetProgressTime();
    /// <summary>An upgrade has ended and waits for the player's tap on its collect icon.</summary>
    bool IsCollectionPending { get; }
    /// <summary>The open action canvas (the building's title and buttons), if any; not one closing.</summary>
    BuildingActionCanvasView? ActionCanvas { get; }
}
