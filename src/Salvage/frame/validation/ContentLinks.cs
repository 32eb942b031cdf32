using Salvage.Platform;

namespace Implementations.Frame.Validation;

/// <summary>
/// The links between the game's documents, checked with every validation of the content folder: ids of
/// tokens and items, sprite, texture and sound keys, upgrade tracks against the levels, tutorial steps
/// against the anchors in the scenes, and what each level's scene must hold. Every error names the
/// document and the JSON path of the member that is wrong.
/// </summary>
public static class ContentLinks
{
    public static void Check(ContentLibrary library, ContentErrors errors)
    {
        var content = new AuthoredContent(library);
        var levels = LevelLinks.Read(content);
        IdLinks.Check(content, errors);
        LevelLinks.Check(content, levels, errors);
        UpgradeLinks.Check(content, levels, errors);
        TutorialLinks.Check(content, levels, errors);
    }
}
