using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>What the game itself needs of its content, checked with every validation of the content folder.</summary>
public static class GameContent
{
    /// <summary>The scene the game opens with: the composition root, the camera and the HUD.</summary>
    public const string BootSceneKey = "scenes/Boot";

    /// <summary>The boot scene must be there and be a scene, or the game cannot start at all.</summary>
    public static void Check(ContentLibrary library, ContentErrors errors)
    {
        var kind = library.KindOf(BootSceneKey);
        if (kind == ContentKind.Missing && !library.Contains(BootSceneKey))
            errors.Add(BootSceneKey, "$", $"the game starts in this scene, and there is none under {library.Root}");
        else if (kind is ContentKind.DataAsset or ContentKind.Template)
            errors.Add(BootSceneKey, "$", $"the game starts in this scene, but it is a {kind.ToString().ToLowerInvariant()}: a scene has \"objects\"");
    }
}
