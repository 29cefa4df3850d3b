namespace Castellan.Game.City;

/// <summary>The pool of floating collection texts, as the collectors use it (the pools' owner implements it).</summary>
public interface ICollectionTextPool
{
    /// <summary>A text from the pool, active and ready to be placed and started; null when none can be had.</summary>
    CollectionTextView? GetCollectionText();
}
