using HushHouse.Engine.SceneFiles;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>What `HushHouse --validate` checks, on the assets the game ships: no errors at all.</summary>
public sealed class ShippedAssetsTests : GameplayAssets
{
    [Fact]
    public void Every_shipped_scene_prefab_and_data_file_validates_without_an_error()
        => Assert.Empty(GameAssets.ValidateAll().Select(e => e.ToString()));
}
