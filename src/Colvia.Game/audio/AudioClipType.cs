namespace QumoTools.AudioManagement;

/// <summary>Which of the user's two volumes a clip follows.</summary>
public enum AudioClipType
{
    Sfx = 0,
    Music = 1,
}
