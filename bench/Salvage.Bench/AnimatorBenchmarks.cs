/*
 * Measures the cost of one animation frame for a crowd that never settles. Setup builds one
 * controller and hangs it on every body, then runs 240 frames so that measuring starts with layers
 * and fades already in motion. The benchmark itself doubles as that warm-up, and _frame keeps
 * counting across calls, so each call continues the motion where the last one stopped. The body
 * index shifts the parameters so that the bodies do not all change state together.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Salvage.Platform;

namespace Salvage.Bench;

/// <summary>
/// One animation pass over 100 humanoid-like bodies (15 bones; a locomotion layer and an upper-body
/// layer with cross-fades), steady state: parameters change every frame and transitions keep firing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AnimatorBenchmarks
{
    private const int Count = 100;
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Parents must stand before their children, because Build looks each parent up by path. Swing
    /// addresses bones by index: 0 to 14 is the whole body, 2 to 10 is the chest and all above it,
    /// 5 to 10 is both arms.
    /// </summary>
    private static readonly string[] Bones =
    {
        "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/Neck/Head",
        "Hips/Spine/Chest/ArmL", "Hips/Spine/Chest/ArmL/ForearmL", "Hips/Spine/Chest/ArmL/ForearmL/HandL",
        "Hips/Spine/Chest/ArmR", "Hips/Spine/Chest/ArmR/ForearmR", "Hips/Spine/Chest/ArmR/ForearmR/HandR",
        "Hips/LegL", "Hips/LegL/ShinL", "Hips/LegR", "Hips/LegR/ShinR",
    };

    private HeadlessHost _host;
    private readonly List<Animator> _animators = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { LogToFile = false, DataPath = Path.GetTempPath() });
        var controller = Controller();
        for (int i = 0; i < Count; i++) _animators.Add(Build(controller, "unit" + i));
        for (int i = 0; i < 240; i++) UpdateHundredAnimators();
    }

    [Benchmark]
    public void UpdateHundredAnimators()
    {
        _frame++;
        for (int i = 0; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            // The remainder is taken on integers before the division, so the value runs from 0 to
            // 3.9: frame 25, body 18 gives 43 % 40 = 3, then 0.3.
            animator.SetFloat("Speed", (_frame + i) % 40 / 10f);
            // Integer division flips the flag every 30 frames, and neighbouring bodies hold
            // opposite values: body 0 is true at frame 29 and false at frame 30.
            animator.SetBool("IsRun", (_frame / 30 + i) % 2 == 0);
            if ((_frame + i) % 45 == 0) animator.SetTrigger("Shoot");
            animator.Update(Frame);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static AnimatorController Controller()
    {
        var controller = new AnimatorController { Name = "Humanoid" };
        controller.AddParameter("Speed", AnimatorParameterType.Float);
        controller.AddParameter("IsRun", AnimatorParameterType.Bool);
        controller.AddParameter("Shoot", AnimatorParameterType.Trigger);
        var legs = controller.AddLayer("Legs");
        var idle = legs.AddState("Idle", Swing("idle", 0, 15, 2f));
        var run = legs.AddState("Run", Swing("run", 0, 15, 0.8f));
        idle.AddTransition("Run", 0.2f).When("IsRun", AnimatorConditionMode.If);
        run.AddTransition("Idle", 0.2f).When("IsRun", AnimatorConditionMode.IfNot);
        var upper = controller.AddLayer("Upper");
        var aim = upper.AddState("Aim", Swing("aim", 2, 11, 1f));
        var shoot = upper.AddState("Shoot", Swing("shoot", 5, 11, 0.3f), loop: false);
        aim.AddTransition("Shoot", 0.05f).When("Shoot", AnimatorConditionMode.If);
        shoot.AddTransition("Aim", 0.1f).AtExitTime(1f);
        return controller;
    }

    /// <summary>
    /// The bone range excludes endBone. The first and last rotation keys are equal, so a looping
    /// clip does not jump: bone 3 goes from -17 to 20 and back to -17 on x.
    /// </summary>
    private static AnimationClip Swing(string name, int firstBone, int endBone, float length)
    {
        var clip = new AnimationClip { Name = name, Length = length };
        for (int b = firstBone; b < endBone; b++)
            clip.AddChannel(Bones[b], AnimatedProperty.LocalEulerAngles, b % 2 == 0 ? KeyInterpolation.Smooth : KeyInterpolation.Linear)
                .AddKey(0f, new Vector3(-20 + b, 0, 0)).AddKey(length / 2, new Vector3(20, b, 0)).AddKey(length, new Vector3(-20 + b, 0, 0));
        clip.AddChannel("Hips", AnimatedProperty.LocalPosition).AddKey(0f, new Vector3(0, 1, 0)).AddKey(length, new Vector3(0, 1.05f, 0));
        return clip;
    }

    private static Animator Build(AnimatorController controller, string name)
    {
        // The root stays inactive until its bones, animator and controller are in place.
        var root = new SceneObject(name, null, active: false);
        foreach (var path in Bones)
        {
            // "Hips/Spine" splits into parent "Hips" and name "Spine"; a path without a slash goes
            // directly under the root.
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
