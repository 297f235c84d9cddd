using Colvia.Engine.Graphics;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.PaintSystem;

/// <summary>
/// Undo and redo for one open picture. Each part keeps a checkpoint of its tiles; <see cref="Commit"/> turns
/// whatever changed in any part since the last commit into one step, holding only the tiles that changed.
/// Steps live in memory only; all but the newest few keep their tiles deflated, and when what they keep passes the
/// budget the oldest steps go first.
/// </summary>
public sealed class PaintHistory : IDisposable
{
    /// <summary>The tile memory the steps of one picture may keep.</summary>
    public const long DefaultBudgetBytes = 64L * 1024 * 1024;

    /// <summary>Steps nearest to an undo or a redo that keep their tiles as they are, so that those answer at once.</summary>
    public const int DefaultUnpackedSteps = 2;

    private readonly Dictionary<PaintableObject, TileCheckpoint> _parts = [];
    private readonly LinkedList<Step> _undo = new();
    private readonly Stack<Step> _redo = new();
    private readonly long _budgetBytes;
    private readonly int _unpackedSteps;

    /// <summary>
    /// An empty history whose steps may keep <paramref name="budgetBytes"/> of tiles, the newest
    /// <paramref name="unpackedSteps"/> of each way as they are and the others deflated.
    /// </summary>
    public PaintHistory(long budgetBytes = DefaultBudgetBytes, int unpackedSteps = DefaultUnpackedSteps)
    {
        _budgetBytes = budgetBytes;
        _unpackedSteps = unpackedSteps;
    }

    /// <summary>Raised whenever <see cref="CanUndo"/> or <see cref="CanRedo"/> may have changed.</summary>
    public event Action? Changed;

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public int UndoCount => _undo.Count;

    public int RedoCount => _redo.Count;

    /// <summary>Tile bytes the kept steps hold (deflated ones count what they keep).</summary>
    public long HeldBytes => _undo.Sum(s => s.Bytes) + _redo.Sum(s => s.Bytes);

    /// <summary>
    /// Starts following <paramref name="part"/> from its pixels as they are now. A part whose paint target was
    /// made anew (its picture loaded again) starts over, and the steps, which no longer fit it, are dropped.
    /// </summary>
    public void Track(PaintableObject part)
    {
        if (part.SourceRT is not { } target)
        {
            return;
        }

        if (_parts.TryGetValue(part, out var known))
        {
            if (ReferenceEquals(known.Target, target))
            {
                return;
            }

            known.Dispose();
            Clear();
        }

        _parts[part] = new TileCheckpoint(target);
    }

    /// <summary>Records everything painted since the last commit as one step; false when nothing changed.</summary>
    public bool Commit()
    {
        var changes = new List<(TileCheckpoint Part, TileChange Change)>();
        foreach (var checkpoint in _parts.Values)
        {
            if (checkpoint.Commit() is { } change)
            {
                changes.Add((checkpoint, change));
            }
        }

        if (changes.Count == 0)
        {
            return false;
        }

        while (_redo.TryPop(out var lost))
        {
            Forget(lost);
        }

        var step = new Step(changes);
        _undo.AddLast(step);
        PackOlderSteps();
        while (HeldBytes > _budgetBytes && _undo.Count > 1)
        {
            var oldest = _undo.First!.Value;
            _undo.RemoveFirst();
            Forget(oldest);
        }

        Changed?.Invoke();
        return true;
    }

    /// <summary>Takes back the last step (committing anything painted since first); false when there is none.</summary>
    public bool Undo()
    {
        Commit();
        if (_undo.Last is not { } last)
        {
            return false;
        }

        _undo.RemoveLast();
        last.Value.Apply(undo: true);
        _redo.Push(last.Value);
        PackOlderSteps();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Puts back the step undone last; false when there is none (a new step forgets them).</summary>
    public bool Redo()
    {
        Commit();
        if (!_redo.TryPop(out var step))
        {
            return false;
        }

        step.Apply(undo: false);
        _undo.AddLast(step);
        PackOlderSteps();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Takes back whatever was painted since the last commit, leaving no step.</summary>
    public void Revert()
    {
        foreach (var checkpoint in _parts.Values)
        {
            if (checkpoint.Commit() is { } change)
            {
                checkpoint.Apply(change, undo: true);
                change.Dispose();
            }
        }
    }

    /// <summary>Drops every step; the parts stay followed.</summary>
    public void Clear()
    {
        foreach (var step in _undo)
        {
            step.Dispose();
        }

        while (_redo.TryPop(out var step))
        {
            step.Dispose();
        }

        _undo.Clear();
        Changed?.Invoke();
    }

    /// <summary>Lets go of every step and checkpoint.</summary>
    public void Dispose()
    {
        Clear();
        foreach (var checkpoint in _parts.Values)
        {
            checkpoint.Dispose();
        }

        _parts.Clear();
    }

    private void Forget(Step step) => step.Dispose();

    // Packing a step already packed costs nothing, so each call deflates at most the step that just moved away.
    private void PackOlderSteps()
    {
        foreach (var step in _undo.Reverse().Skip(_unpackedSteps).Concat(_redo.Skip(_unpackedSteps)))
        {
            step.Pack();
        }
    }

    private sealed class Step(List<(TileCheckpoint Part, TileChange Change)> changes) : IDisposable
    {
        public long Bytes => changes.Sum(c => c.Change.Bytes);

        public void Pack()
        {
            foreach (var (_, change) in changes)
            {
                change.Pack();
            }
        }

        public void Apply(bool undo)
        {
            foreach (var (part, change) in changes)
            {
                part.Apply(change, undo);
            }
        }

        public void Dispose()
        {
            foreach (var (_, change) in changes)
            {
                change.Dispose();
            }
        }
    }
}
