using Colvia.Engine;

namespace Colvia.Data;

// Each child keeps their paintings in a folder of their own; the one a picture reads and saves in is the
// painting child's (Colvia.Profiles.ChildPlaces). A change of child reads the picture's record from the new
// place; the counts a save keeps belong to the old one and start again.
public sealed partial class LevelData
{
    /// <summary>Reads the record of the painting child's place; only between saves, with no painting held in memory.</summary>
    public void ReadAnotherPlace()
    {
        if (IsSaving || _unsaved is not null)
        {
            Log.Error("Level '" + levelImageID + "' cannot change places while a painting of it is not on disk.");
            return;
        }

        _leftoversCleared = false;
        _lastGeneration = -1;
        _newestLanded = 0;
        _warnedPartCount = null;
        LevelImageData = LoadLevelImagePartData();
    }
}
