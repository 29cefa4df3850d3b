using Castellan.Engine;

namespace Castellan.Engine.Tests.Core;

public class ContentSpriteTests
{
    [Fact]
    public void EverySpriteNameTheContentUsesResolves()
    {
        var (misses, references) = SpriteReferences.Check(Content.Root);
        Assert.True(references > 50, $"only {references} sprite references were found under {Content.Root}");
        Assert.True(misses.Count == 0, string.Join("\n", misses.Select(m => $"{m.File}: {m.Field}: {m.Name}")));
    }
}
