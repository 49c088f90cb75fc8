using System.Collections;

namespace Carreau.Engine;

/// <summary>What a coroutine may yield: null (next frame), one of these, or another <see cref="Coroutine"/>.</summary>
public abstract class YieldInstruction
{
    internal abstract bool KeepWaiting(float now);
}

/// <summary>Waits until the engine clock has run the given seconds past the moment of the yield.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private float? _until;

    internal override bool KeepWaiting(float now)
    {
        _until ??= now + seconds;
        return now < _until;
    }
}

/// <summary>Waits until the condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(float now) => !condition();
}

/// <summary>A running coroutine. Yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private YieldInstruction? _waiting;

    internal Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    internal Coroutine(IEnumerator routine, Behaviour owner)
    {
        _stack.Push(routine);
        Owner = owner;
    }

    internal override bool KeepWaiting(float now) => !IsDone;

    internal void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>Advances the routine until its next wait. A routine that throws is ended and logged.</summary>
    internal void Step(float now)
    {
        if (IsDone)
            return;
        if (_waiting is not null)
        {
            if (_waiting.KeepWaiting(now))
                return;
            _waiting = null;
        }
        try
        {
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    _stack.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        return;
                    case IEnumerator nested:
                        _stack.Push(nested);
                        continue;
                    case YieldInstruction wait:
                        if (wait.KeepWaiting(now))
                        {
                            _waiting = wait;
                            return;
                        }
                        continue;
                    default:
                        return;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"coroutine of {Owner.GetType().Name} failed: {e}");
            _stack.Clear();
        }
        IsDone = _stack.Count == 0;
    }
}
