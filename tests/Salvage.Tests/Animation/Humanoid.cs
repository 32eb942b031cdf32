/*
 * Builds a larger body and a matching two-layer controller entirely in code, so animator code can
 * be exercised without content files. Controller makes the states from generated clips, and Build
 * makes the bones and attaches an animator. Both depend on Bones: its paths name the channels and
 * the objects, and its order fixes which index ranges the clips cover.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Animation;

/// <summary>A 15-bone body with a locomotion layer and an upper-body shooting layer (shared with the benchmark's shape).</summary>
internal static class Humanoid
{
    /// <summary>
    /// Parents must come before their children, because Build looks a bone's parent up among those
    /// it has already made. The indices matter too: 2 to 10 are the chest, neck, head and arms, 5
    /// to 10 the arms alone, and 11 to 14 the legs.
    /// </summary>
    public static readonly string[] Bones =
    {
        "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/Neck/Head",
        "Hips/Spine/Chest/ArmL", "Hips/Spine/Chest/ArmL/ForearmL", "Hips/Spine/Chest/ArmL/ForearmL/HandL",
        "Hips/Spine/Chest/ArmR", "Hips/Spine/Chest/ArmR/ForearmR", "Hips/Spine/Chest/ArmR/ForearmR/HandR",
        "Hips/LegL", "Hips/LegL/ShinL", "Hips/LegR", "Hips/LegR/ShinR",
    };

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController { Name = "Humanoid" };
        controller.AddParameter("Speed", AnimatorParameterType.Float);
        controller.AddParameter("IsRun", AnimatorParameterType.Bool);
        controller.AddParameter("Shoot", AnimatorParameterType.Trigger);
        var legs = controller.AddLayer("Legs");
        var idle = legs.AddState("Idle", Swing("idle", 0, 15, 2f));
        var run = legs.AddState("Run", Swing("run", 0, 15, 0.8f));
        run.Clip.AddEvent(0.4f, "Footstep");
        idle.AddTransition("Run", 0.2f).When("IsRun", AnimatorConditionMode.If);
        run.AddTransition("Idle", 0.2f).When("IsRun", AnimatorConditionMode.IfNot);
        var upper = controller.AddLayer("Upper", 1f);
        // The upper layer has no mask, so the bones it turns are limited by the clip's range
        // instead: 2 up to but not including 11.
        var aim = upper.AddState("Aim", Swing("aim", 2, 11, 1f));
        var shoot = upper.AddState("Shoot", Swing("shoot", 5, 11, 0.3f), loop: false);
        aim.AddTransition("Shoot", 0.05f).When("Shoot", AnimatorConditionMode.If);
        shoot.AddTransition("Aim", 0.1f).AtExitTime(1f);
        // A Speed above 2 takes the layer from Shoot back to Aim without waiting for the clip's
        // end.
        upper.AddAnyStateTransition("Aim", 0.1f).When("Speed", AnimatorConditionMode.Greater, 2f);
        return controller;
    }

    private static AnimationClip Swing(string name, int firstBone, int endBone, float length)
    {
        var clip = new AnimationClip { Name = name, Length = length };
        for (int b = firstBone; b < endBone; b++)
        {
            var channel = clip.AddChannel(Bones[b], AnimatedProperty.LocalEulerAngles, b % 2 == 0 ? KeyInterpolation.Smooth : KeyInterpolation.Linear);
            // First and last key are equal, so the swing loops without a jump. Bone 3 goes from x
            // = -17 to (20, 3, 0) and back to -17.
            channel.AddKey(0f, new Vector3(-20 + b, 0, 0)).AddKey(length / 2, new Vector3(20, b, 0)).AddKey(length, new Vector3(-20 + b, 0, 0));
        }
        clip.AddChannel("Hips", AnimatedProperty.LocalPosition).AddKey(0f, new Vector3(0, 1, 0)).AddKey(length, new Vector3(0, 1.05f, 0));
        return clip;
    }

    public static Animator Build(AnimatorController controller, string name)
    {
        // The root stays inactive until the bones and the controller are in place, so the animator
        // wakes on a complete body.
        var root = new SceneObject(name, null, active: false);
        foreach (var path in Bones)
        {
            // 'Hips/Spine' splits into the parent path 'Hips' and the name 'Spine'. For 'Hips' the
            // index is -1, so the parent is the root and Substring(0) keeps the whole name.
            int slash = path.LastIndexOf('/');
            var parent = slash < 0 ? root.Transform : root.Transform.Find(path.Substring(0, slash));
            new SceneObject(path.Substring(slash + 1), parent);
        }
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        root.SetActive(true);
        return animator;
    }
}
