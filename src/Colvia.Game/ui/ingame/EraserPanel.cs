namespace Colvia.UserInterface;

/// <summary>
/// Shows nothing: its open state stands for eraser mode. Its callbacks come after the same time as the
/// other panels' animations, so the caller unblocks touches at the usual moment.
/// </summary>
public sealed class EraserPanel : UIPanel
{
    /// <inheritdoc />
    public override void Open(float duration, Action? onFullyOpened)
    {
        IsOpen = true;
        StartRoutine(After(duration, onFullyOpened));
    }

    /// <inheritdoc />
    public override void Close(float duration, Action? onFullyClosed)
    {
        IsOpen = false;
        StartRoutine(After(duration, onFullyClosed));
    }

    private static IEnumerator<Engine.Wait> After(float seconds, Action? then)
    {
        yield return Engine.Wait.Seconds(seconds);
        then?.Invoke();
    }
}
