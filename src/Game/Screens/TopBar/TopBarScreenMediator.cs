using Kavrel;

namespace Castellan.Game.Screens;

public class TopBarScreenView : View
{
}

/// <summary>The top bar of the city with its row of currencies.</summary>
public class TopBarScreenMediator : Mediator<TopBarScreenView>
{
}
