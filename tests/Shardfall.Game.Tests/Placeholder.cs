/*
 * Reaching each assembly through a static member makes the runtime load it before its name is
 * compared.
 */
namespace Shardfall.Game.Tests;

public class GameAssemblyTests
{
    [Fact]
    public void GameAndContentAssembliesLoad()
    {
        Assert.Equal("Shardfall.Game", Shardfall.Game.GameAssembly.Assembly.GetName().Name);
        Assert.Equal("Shardfall.Content", Shardfall.Content.ContentAssembly.Assembly.GetName().Name);
    }
}
