/*
 * Names two ways to load a scene; Single is the default value.
 */
namespace Salvage.Platform;

public enum LoadSceneMode { Single, Additive }
