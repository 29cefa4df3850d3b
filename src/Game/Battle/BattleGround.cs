using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;

namespace Castellan.Game.Battle;

/// <summary>
/// The battle's drawn ground: a tiled picture round the battlefield's middle that reaches <see cref="Margin"/> past
/// each edge of the field (the steering point stops at the field's edge and the army stands round that point, so an
/// army held into an edge or a corner still stands on it). It follows the field's size when that changes (a step of
/// the tutorial sets it).
/// </summary>
public sealed class BattleGround : Component
{
    public ParametersDef? Parameters;
    public float Margin;
    public SpriteRenderer? Renderer;
    // the field size the picture was last sized for
    [NonSerialized] private Vector2 _fitted = new(float.NaN);

    /// <summary>A ground of <paramref name="sprite"/> over the field of <paramref name="parameters"/>, sized at once.</summary>
    public static BattleGround Create(Sprite sprite, ParametersDef parameters, float margin, int sortingOrder)
    {
        var obj = new SceneObject("Battle Ground");
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.DrawMode = SpriteDrawMode.Tiled;
        renderer.SortingOrder = sortingOrder;
        var ground = obj.AddComponent<BattleGround>();
        ground.Parameters = parameters;
        ground.Margin = margin;
        ground.Renderer = renderer;
        ground.Fit();
        return ground;
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (Parameters == null || Renderer == null) return;
        var field = Parameters.GridSize;
        if (field == _fitted) return;
        _fitted = field;
        Renderer.Size = field + new Vector2(2 * Margin);
    }
}
