/*
 * Tells whether a TextRun carries its content in Text or SpriteIndex.
 */
namespace Salvage.Platform;

public enum TextRunKind { Text, Sprite }
