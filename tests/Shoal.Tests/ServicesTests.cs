/*
 * Plays a whole game, keeps its GameServices past the game's disposal, then opens a bare ocean and
 * checks that the second scene gets services of its own.
 */
using Reef;

namespace Shoal.Tests;

public sealed class ServicesTests
{
    // A fixture that builds its own scene used to read whatever the previous scene had left in the static slots.
    [Fact]
    public void Every_scene_reaches_its_own_services_and_a_bare_ocean_after_a_whole_game_has_no_panels()
    {
        GameServices played;
        using (var game = new TestGame())
        {
            game.Run(1);
            played = GameServices.Of(game.Scene);
            Assert.Same(game.Scene, played.Game.GameObject.Scene);
            Assert.Same(game.Scene, played.School.GameObject.Scene);
            Assert.Same(game.Scene, played.Audio.GameObject.Scene);
            Assert.Same(game.Scene, played.Routines.GameObject.Scene);
            Assert.Same(game.Scene, played.GoldCounter.GameObject.Scene);
            Assert.NotEmpty(played.Texts.Rows);
        }

        using var ocean = new OceanFixture();
        var bare = GameServices.Of(ocean.Scene);
        Assert.NotSame(played, bare);
        Assert.Same(ocean.Scene, bare.School.GameObject.Scene);
        // The bare scene has no game object, gold counter or text rows. Had the played game's
        // services carried over, these three would still be filled, as the checks above show.
        Assert.Null(bare.Game);
        Assert.Null(bare.GoldCounter);
        Assert.Empty(bare.Texts.Rows);
        Assert.Same(bare, GameServices.Current);
    }
}
