/*
 * Pins how PopupInitData answers a key added twice or never added: neither case throws, the caller
 * gets the first value or null, and one error is logged, which the CoreWorld made beforehand
 * collects.
 */
using Castellan.Game.Popups;
using Castellan.Game.Tests.Core;

namespace Castellan.Game.Tests.Popups;

public class PopupInitDataTests
{
    [Fact]
    public void A_duplicate_key_keeps_the_first_value_and_logs_once()
    {
        using var world = new CoreWorld();
        var data = new PopupInitData();
        data.Add("ID", "a");
        data.Add("ID", "b");
        Assert.Equal("a", data.Get("ID"));
        Assert.Equal(new[] { "There is such key in dictionary." }, world.Errors);
    }

    [Fact]
    public void A_missing_key_gives_none_and_logs_once()
    {
        using var world = new CoreWorld();
        var data = new PopupInitData();
        Assert.Null(data.Get("Label"));
        Assert.Single(world.Errors);
    }
}
