/*
 * Switches a step's listed objects on or off, passing over a null list and objects failing the
 * Exists check.
 */
using Salvage.Platform;

namespace Implementations.Tutorials;

internal static class TutorialObjects
{
    public static void SetActive(List<SceneObject> objects, bool value)
    {
        if (objects == null)
            return;
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].Exists())
                objects[i].SetActive(value);
    }
}
