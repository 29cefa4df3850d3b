/*
 * Shows a kill reward as a pooled floating text; Execute dispatches the currency event before it
 * gets here, so a missing pool or view costs only the text.
 */
using System.Numerics;
using Kavrel;

namespace Castellan.Game.Core;

public partial class EnemyUnitDiedCommand
{
    [Inject] private CollectionViewPool _collectionViewPool;

    partial void SpawnRewardText(Vector3 position, string text)
    {
        if (_collectionViewPool == null) return;
        var view = _collectionViewPool.GetCollectionText();
        if (view == null) return;
        view.Transform.Position = position;
        view.Transform.LocalScale = new Vector3(RewardTextScale, RewardTextScale, RewardTextScale);
        view.Initialize(text);
    }
}
