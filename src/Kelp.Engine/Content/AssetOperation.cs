using System.Runtime.CompilerServices;
using Kelp.Engine.Core;

namespace Kelp.Engine.Content;

public enum AssetOperationStatus
{
    Running,
    Succeeded,
    Failed,
}

/// <summary>
/// One asynchronous piece of catalogue work (a load, a location query, a custom operation). It
/// completes on the main thread; a handler attached after completion runs at once. Operations can be
/// awaited from main-thread code: the continuation runs where the completion runs.
/// </summary>
public class AssetOperation
{
    private List<Action<AssetOperation>>? _handlers;

    internal AssetOperation(string key) => Key = key;

    /// <summary>What was asked for (an address, a label), or the operation's name.</summary>
    public string Key { get; }

    public AssetOperationStatus Status { get; private set; }

    public bool IsDone => Status != AssetOperationStatus.Running;

    public bool Succeeded => Status == AssetOperationStatus.Succeeded;

    /// <summary>The asset or other result; null until done, and null when the work failed.</summary>
    public object? Result { get; private set; }

    /// <summary>Why the work failed, for logs.</summary>
    public string? Error { get; private set; }

    public float PercentComplete => IsDone ? 1f : 0f;

    public event Action<AssetOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                Run(value, this);
                return;
            }

            (_handlers ??= []).Add(value);
        }

        remove => _handlers?.Remove(value);
    }

    public Awaiter GetAwaiter() => new(this);

    internal void Finish(object? result, bool success, string? error)
    {
        if (IsDone)
        {
            Log.Warning($"Asset operation '{Key}' was completed twice; the second result is ignored.");
            return;
        }

        Result = result;
        Error = error;
        Status = success ? AssetOperationStatus.Succeeded : AssetOperationStatus.Failed;
        OnFinished();
        var handlers = _handlers;
        _handlers = null;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers)
        {
            Run(handler, this);
        }
    }

    private protected virtual void OnFinished()
    {
    }

    private protected static void Run<TOperation>(Action<TOperation> handler, TOperation operation)
        where TOperation : AssetOperation
    {
        try
        {
            handler(operation);
        }
        catch (Exception e)
        {
            Log.Error($"A completion handler of asset operation '{operation.Key}' failed: {e}");
        }
    }

    public override string ToString() => $"{GetType().Name} '{Key}' ({Status})";

    public readonly struct Awaiter(AssetOperation operation) : INotifyCompletion
    {
        public bool IsCompleted => operation.IsDone;

        public object? GetResult() => operation.Result;

        public void OnCompleted(Action continuation) => operation.Completed += _ => continuation();
    }
}

/// <summary>An operation whose result is taken as <typeparamref name="T"/> (null when it is of another kind).</summary>
public class AssetOperation<T> : AssetOperation
    where T : class
{
    private List<Action<AssetOperation<T>>>? _typedHandlers;

    internal AssetOperation(string key)
        : base(key)
    {
    }

    public new T? Result => base.Result as T;

    public new event Action<AssetOperation<T>> Completed
    {
        add
        {
            if (IsDone)
            {
                Run(value, this);
                return;
            }

            (_typedHandlers ??= []).Add(value);
        }

        remove => _typedHandlers?.Remove(value);
    }

    public new Awaiter GetAwaiter() => new(this);

    private protected override void OnFinished()
    {
        var handlers = _typedHandlers;
        _typedHandlers = null;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers)
        {
            Run(handler, this);
        }
    }

    public new readonly struct Awaiter(AssetOperation<T> operation) : INotifyCompletion
    {
        public bool IsCompleted => operation.IsDone;

        public T? GetResult() => operation.Result;

        public void OnCompleted(Action continuation) => ((AssetOperation)operation).Completed += _ => continuation();
    }
}

/// <summary>
/// Work of the game's own run inside the catalogue: <see cref="AssetCatalog.StartOperation{T}"/> calls
/// <see cref="Execute"/>, which starts whatever it needs and later reports with <see cref="Complete"/>.
/// </summary>
public abstract class CustomAssetOperation<T> : AssetOperation<T>, IStartable
    where T : class
{
    protected CustomAssetOperation(string name)
        : base(name)
    {
    }

    /// <summary>The catalogue that started the operation; set before <see cref="Execute"/> runs.</summary>
    protected AssetCatalog Catalog { get; private set; } = null!;

    protected abstract void Execute();

    /// <summary>Reports the operation done with its result.</summary>
    protected void Complete(T? result, bool success, string? error = null) => Finish(result, success, error);

    void IStartable.Start(AssetCatalog catalog)
    {
        Catalog = catalog;
        try
        {
            Execute();
        }
        catch (Exception e)
        {
            Log.Error($"Asset operation '{Key}' failed while starting: {e}");
            if (!IsDone)
            {
                Finish(null, false, e.Message);
            }
        }
    }
}
