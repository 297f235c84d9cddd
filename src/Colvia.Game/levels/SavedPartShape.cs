namespace Colvia.Data;

/// <summary>
/// What the picture being built expects of a saved part image: the picture's number of parts (the background
/// included) and the image's size, exactly or at most (0 when unknown).
/// </summary>
public readonly record struct SavedPartShape(int PartCount, int Width, int Height, bool ExactSize);
