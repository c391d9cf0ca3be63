namespace Elemorph.Engine.Scenes;

/// <summary>
/// Values kept by their type, one per type. A run keeps its own state here (what would otherwise
/// be a static, such as the level being played), and the runtime keeps the services of its
/// higher folders so that components can reach them. A look-up is an array index: it allocates
/// nothing and costs about as much as reading a field.
/// </summary>
public sealed class SlotStore
{
    // Types are numbered once for every store; the numbers hold no run's state.
    private static int _typeCount;

    private object?[] _values = new object?[16];

    /// <summary>The value of type <typeparamref name="T"/>, or null when none was set.</summary>
    public T? Get<T>()
        where T : class
    {
        int i = Slot<T>.Index;
        return i < _values.Length ? (T?)_values[i] : null;
    }

    /// <summary>The value of type <typeparamref name="T"/>; throws when none was set.</summary>
    public T Require<T>()
        where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"Nothing of type {typeof(T).Name} was set in this store.");

    /// <summary>Sets (or with null clears) the value of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T? value)
        where T : class
    {
        int i = Slot<T>.Index;
        if (i >= _values.Length)
        {
            if (value is null)
            {
                return;
            }
            Array.Resize(ref _values, Math.Max(i + 1, _values.Length * 2));
        }
        _values[i] = value;
    }

    /// <summary>The value of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T GetOrAdd<T>()
        where T : class, new()
    {
        var value = Get<T>();
        if (value is null)
        {
            value = new T();
            Set(value);
        }
        return value;
    }

    /// <summary>Disposes the values that are disposable and clears them; the others stay.</summary>
    internal void DisposeValues()
    {
        for (int i = 0; i < _values.Length; i++)
        {
            if (_values[i] is IDisposable disposable)
            {
                _values[i] = null;
                disposable.Dispose();
            }
        }
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _typeCount) - 1;
    }
}
