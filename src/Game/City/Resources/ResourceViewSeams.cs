using Castellan.Engine;

namespace Castellan.Game.City;

// The world-space pieces the resource collectors drive. The views over buildings implement these on their
// components; the collectors find them on the clones of the templates held by BuildingActionDefs
// (BuildingResourceIconPrefab, GatheringTextPrefab) and on the texts of the floating-text pool. A template
// without such a component is logged and skipped.

/// <summary>The resource icon over a production building or a prop (fill, shine, collect button).</summary>
public interface IBuildingResourceIcon
{
    SceneObject SceneObject { get; }
    Transform Transform { get; }

    /// <summary>The resource sprite, the fill shown or hidden (set to its empty mark), the button enabled or not.</summary>
    void SetData(Sprite? resourceSprite, bool showFill, bool buttonEnabled);

    /// <summary>Tweens the fill (0..1) over <paramref name="duration"/> seconds.</summary>
    void SetFill(float fill, float duration);

    void SetFill(float fill);
    void SetReadyToCollectState();
    void EnableButton(bool enable);
    void EnableSelector(bool enable);
    void AddListenerCollectButton(Action action);
    void RemoveAllListeners();

    /// <summary>Disables the button, fades out and destroys the icon.</summary>
    void DestroyIcon();
}

/// <summary>The floating gathering text under a prop (cloned per use, destroys itself).</summary>
public interface IGatheringText
{
    Transform Transform { get; }

    /// <summary>Sets the text and plays by direction: "static", "left", "right" or "straight".</summary>
    void Initialize(string text, string direction);
}

/// <summary>A floating collection text from the pool (deactivates itself back into the pool).</summary>
public interface ICollectionText
{
    Transform Transform { get; }
    void Initialize(string text);
}

/// <summary>The pool of floating collection texts, as the collectors use it.</summary>
public interface ICollectionTextPool
{
    ICollectionText? GetCollectionText();
}
