using Reef;

namespace Shoal.Tests;

/// <summary>
/// The window's first frame uploads every picture it draws before it can be shown, so the main menu as the game
/// opens draws from the small start atlas and its backdrops only: a picture added to it from the UI's atlas would
/// bring that whole texture into the first frame.
/// </summary>
public sealed class FirstScreenTests
{
    [Fact]
    public void The_main_menu_as_the_game_opens_draws_from_the_start_atlas_and_the_backdrops()
    {
        using var g = new TestGame();
        var list = new DrawList();
        // Before any frame (what the window decodes while it opens) and at the first frame it draws.
        for (int frame = 0; frame < 2; frame++)
        {
            if (frame > 0) g.Frame();
            list.Clear();
            g.Scene.Ui.BuildDrawList(list);
            int sprites = 0;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].Kind != DrawKind.Sprite || list[i].Sprite is not { } sprite) continue;
                sprites++;
                string file = Path.GetRelativePath(TestGame.AssetsFolder, sprite.Texture.FilePath).Replace('\\', '/');
                Assert.True(file is "Atlases/start.png" || file.StartsWith("mapbackItem/", StringComparison.Ordinal),
                    $"frame {frame}: {sprite.Name} comes from {file}");
            }
            Assert.True(sprites > 5, $"frame {frame} drew {sprites} pictures");
        }
    }
}
