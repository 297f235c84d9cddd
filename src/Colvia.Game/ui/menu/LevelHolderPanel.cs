using Colvia.Engine;

namespace Colvia.UserInterface;

/// <summary>Asks every drawing table of one category for its thumbnail and reports once all have answered.</summary>
public sealed class LevelHolderPanel : Component
{
    public Transform drawingTableHolder = null!;

    private int _totalTableToInit;
    private Action? _onTablesSettled;

    /// <summary>The tables of this category.</summary>
    public int TablesTotal => drawingTableHolder.ChildCount;

    /// <summary>Tables that have answered since the last <see cref="SetDrawingTables"/>.</summary>
    public int TablesReady => TablesTotal - _totalTableToInit;

    public void SetDrawingTables(Action? onTablesSettled)
    {
        var n = drawingTableHolder.ChildCount;
        _onTablesSettled = onTablesSettled;
        _totalTableToInit = n;
        if (n == 0)
        {
            // An empty category would otherwise keep the whole menu hidden for good.
            Log.Warning($"LevelHolderPanel '{SceneObject.Name}' has no drawing tables; it counts as ready.");
            Settle();
            return;
        }

        for (var i = 0; i < n; i++)
        {
            var table = drawingTableHolder.GetChild(i).SceneObject.GetComponent<DrawingTableController>();
            if (table is null)
            {
                Log.Warning($"Child {i} of '{drawingTableHolder.SceneObject.Name}' is not a drawing table; it counts as ready.");
                OnTableInitialized();
                continue;
            }

            table.OnInitialized = OnTableInitialized;
            table.TrySetLevelTumbnail();
        }
    }

    private void OnTableInitialized()
    {
        _totalTableToInit--;
        if (_totalTableToInit == 0)
        {
            Settle();
        }
    }

    private void Settle()
    {
        var settled = _onTablesSettled;
        _onTablesSettled = null;
        settled?.Invoke();
    }
}
