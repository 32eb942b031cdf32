/*
 * Classifies documents by their root members; Missing also covers unparseable ones.
 */
namespace Salvage.Platform;

public enum ContentKind { Missing, DataAsset, Template, Scene }
