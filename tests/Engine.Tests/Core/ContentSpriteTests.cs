/*
 * Fails when a sprite name used in the content does not resolve; requiring over 50 references
 * keeps an empty scan from passing.
 */
using Castellan.Engine;

namespace Castellan.Engine.Tests.Core;

public class ContentSpriteTests
{
    [Fact]
    public void EverySpriteNameTheContentUsesResolves()
    {
        var misses = new ContentReport();
        var references = SpriteReferences.Check(Content.Root, misses);
        Assert.True(references > 50, $"only {references} sprite references were found under {Content.Root}");
        Assert.True(misses.Count == 0, misses.ToString());
    }
}
