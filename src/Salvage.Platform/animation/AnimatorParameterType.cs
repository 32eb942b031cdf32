/*
 * Lists the kinds of parameter; Float is zero, so an unset type means Float.
 */
namespace Salvage.Platform;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
