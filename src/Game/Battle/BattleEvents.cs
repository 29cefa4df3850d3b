using Castellan.Game.Battle;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>An enemy group has fallen (every unit dead); raised again when its revive text is shown again.</summary>
public class EnemyGroupDied : AbstractEvent
{
    public GroupController GroupController;

    public EnemyGroupDied(GroupController groupController) { GroupController = groupController; }
}
