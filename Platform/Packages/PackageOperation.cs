using System.Runtime.CompilerServices;

namespace Qel.Packages;

/// <summary>
/// Work of the package system that ends on the main thread. Awaiting it never throws: read <see cref="Status"/> and
/// <see cref="Error"/> afterwards.
/// </summary>
public class PackageOperation
{
    private readonly TaskCompletionSource _completion = new();

    internal PackageOperation()
    {
    }

    public OperationStatus Status { get; private protected set; }

    /// <summary>Why it failed, or the empty text.</summary>
    public string Error { get; private set; } = "";

    public bool IsDone => Status is OperationStatus.Succeeded or OperationStatus.Failed;

    public Task Completion => _completion.Task;

    public TaskAwaiter GetAwaiter() => Completion.GetAwaiter();

    /// <summary>Runs the work as this operation. Whatever it throws becomes the error text.</summary>
    internal PackageOperation Run(Func<Task> work)
    {
        Status = OperationStatus.Processing;
        _ = RunAsync();
        return this;

        async Task RunAsync()
        {
            string? error = null;
            try
            {
                await work();
            }
            catch (Exception exception)
            {
                error = exception.Message;
            }

            End(error);
        }
    }

    /// <summary>Succeeds, or fails with the error. Only the first call counts.</summary>
    private protected void End(string? error)
    {
        if (IsDone)
            return;

        Status = error is null ? OperationStatus.Succeeded : OperationStatus.Failed;
        Error = error ?? "";
        OnEnded();
        _completion.SetResult();
    }

    /// <summary>Runs when the status is final, before any awaiter resumes.</summary>
    private protected virtual void OnEnded()
    {
    }
}
