using Implementations.Fundamentals;
using Implementations.Gameplay;
using Implementations.Tokens;
using Salvage.Platform;

namespace Salvage.Tests.Combat;

/// <summary>The shipped first level played with no input at all: the gun does the work.</summary>
public class StandingFightTests
{
    [Fact]
    public void A_player_who_only_stands_at_the_start_for_60_s_kills_several_enemies_with_no_error()
    {
        using var log = Log.Capture();
        using var game = new BootGame();
        var tokens = game.Resolve<TokensManager>();
        var shots = 0;
        var player = game.Player;
        player.OnAttributeRemoved += (_, attribute) => { if (attribute is UseEffectAttribute) shots++; };

        game.Host.Step(60 * 60);

        Assert.True(tokens.GetTokenAmount("Zombie Kill") >= 2, $"{tokens.GetTokenAmount("Zombie Kill")} kills in 60 s");
        Assert.True(shots > 0, "the player never fired");
        Assert.True(log.Errors.Count == 0, string.Join("\n", log.Errors));
        // the kills are saved with the tokens
        game.Game.SaveNow();
        Assert.Contains("\"Zombie Kill\":", game.Game.ReadSave("Tokens"));
    }
}
