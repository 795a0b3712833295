namespace Reef.Tests;

/// <summary>
/// The list of every picture the resource folder holds, which the window gets ready before any screen draws it:
/// one sprite for each texture, the very objects the game's own look-ups return, so that what is made ready is what
/// is drawn.
/// </summary>
public class PictureListTests
{
    [Fact]
    public void Every_picture_file_comes_once_with_the_sprite_the_game_draws()
    {
        using var assets = new ArmatureTests.TempAssets();
        assets.Png("Atlases/play", 64, 32);
        assets.Write("Atlases/play.json", """{"sprites":[{"name":"Fish/b","x":0,"y":0,"w":8,"h":8},{"name":"Fish/a","x":8,"y":0,"w":8,"h":8}]}""");
        assets.Png("Atlases/ui", 16, 16);
        assets.Write("Atlases/ui.json", """{"sprites":[{"name":"UI/button","x":0,"y":0,"w":16,"h":16}]}""");
        assets.Png("mapbackItem/bg_2", 720, 1280);
        assets.Png("mapbackItem/bg_1", 720, 1280);
        assets.Png("UI/hurt", 720, 1280);
        assets.Write("UI/notes.txt", "not a picture");

        var pictures = Resources.AllPictures();

        Assert.Equal(
            new[] { "Atlases/play.png", "Atlases/ui.png", "UI/hurt.png", "mapbackItem/bg_1.png", "mapbackItem/bg_2.png" },
            pictures.Select(s => Path.GetRelativePath(assets.Root, s.Texture.FilePath).Replace('\\', '/')));
        // An atlas stands for itself through one of its cells: its texture is the one every cell is drawn from.
        Assert.Same(Resources.LoadSprite("Fish/a")!.Texture, pictures[0].Texture);
        Assert.Same(Resources.LoadSprite("Fish/b")!.Texture, pictures[0].Texture);
        Assert.NotEqual(new RectF(0, 0, 64, 32), pictures[0].Region);
        // A picture file is the sprite a look-up by its path gives, not a second texture of the same file.
        Assert.Same(Resources.LoadSprite("mapbackItem/bg_1"), pictures[3]);
        Assert.Equal(new RectF(0, 0, 720, 1280), pictures[3].Region);
    }

    [Fact]
    public void A_resource_folder_without_pictures_or_without_a_folder_lists_none()
    {
        using var assets = new ArmatureTests.TempAssets();
        assets.Write("Jsons/user.json", "{}");
        Assert.Empty(Resources.AllPictures());
        Resources.Root = Path.Combine(assets.Root, "missing");
        Assert.Empty(Resources.AllPictures());
    }
}
