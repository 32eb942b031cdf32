namespace Salvage.Platform;

/// <summary>A catalogue request that finishes on a later frame: its progress, result or error.</summary>
public sealed class AssetOperation<T>
{
    private readonly TaskCompletionSource<T> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<float> _progress;

    public AssetOperation(Func<float> progress = null) => _progress = progress;

    public bool IsDone => _completion.Task.IsCompleted;

    public bool Succeeded => _completion.Task.IsCompletedSuccessfully;

    /// <summary>0..1; content is local, so a request reads 0 until it completes unless its source reports more.</summary>
    public float PercentComplete => IsDone ? 1f : Math.Clamp(_progress?.Invoke() ?? 0f, 0f, 1f);

    public T Result => _completion.Task.IsCompletedSuccessfully ? _completion.Task.Result : default;

    public Exception Error => _completion.Task.Exception?.GetBaseException();

    public Task<T> Task => _completion.Task;

    public void Complete(T result) => _completion.TrySetResult(result);

    public void Fail(Exception error) => _completion.TrySetException(error);
}
