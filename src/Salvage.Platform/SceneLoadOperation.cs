/*
 * Hands the outcome of one scene load to its awaiters: whichever of Complete and Fail comes first
 * settles the task, and a later call cannot change it.
 */
namespace Salvage.Platform;

/// <summary>Progress of a scene load; completes on the frame loop.</summary>
public sealed class SceneLoadOperation
{
    /// <summary>
    /// Awaiters resume outside the call to Complete or Fail, not within it.
    /// </summary>
    private readonly TaskCompletionSource<Scene> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public float Progress { get; internal set; }

    public bool IsDone => _completion.Task.IsCompleted;

    public Task<Scene> Task => _completion.Task;

    internal void Complete(Scene scene)
    {
        Progress = 1f;
        _completion.TrySetResult(scene);
    }

    internal void Fail(Exception error) => _completion.TrySetException(error);
}
