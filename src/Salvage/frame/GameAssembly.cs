using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>
/// Makes the game's classes nameable in content ("$type": "Unit"). The engine core knows nothing of the
/// game, so every start path (the executable, tests, tools) registers the game assembly once before it
/// opens content. It also hands the content validator the checks only the game knows (see <see cref="GameContent"/>).
/// </summary>
public static class GameAssembly
{
    /// <summary>The game's classes and its content checks, as the executable needs them.</summary>
    public static void Register()
    {
        RegisterTypes();
        ContentValidator.AddCheck(GameContent.Check);
        ContentValidator.AddCheck(Validation.ContentLinks.Check);
        ContentValidator.AddCheck(Layout.LevelGridCheck.Check);
        ContentValidator.AddCheck(Implementations.Interplay.PortionSizeCheck.Check);
    }

    /// <summary>Only the class names: for tools and tests that validate content folders which are not the game's.</summary>
    public static void RegisterTypes() => ContentTypes.RegisterAssembly(typeof(GameAssembly).Assembly);
}
