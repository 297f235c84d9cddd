namespace Colvia.Engine.Input;

/// <summary>The characters typed on a keyboard, as the window system composed them (the host reports them on the main thread).</summary>
public sealed class TypedText
{
    /// <summary>Raised for each character typed; backspace comes as '\b'.</summary>
    public event Action<char>? Typed;

    /// <summary>The typed text of a world, made on first use.</summary>
    public static TypedText Of(World world) => world.Services.GetOrAdd(() => new TypedText());

    /// <summary>A character typed (from the host).</summary>
    public void Report(char character) => Typed?.Invoke(character);
}
