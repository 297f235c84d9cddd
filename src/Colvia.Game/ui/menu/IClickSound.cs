namespace Colvia.UserInterface;

/// <summary>A sound player on a button's own object, played when the button is clicked (the audio player component).</summary>
public interface IClickSound
{
    void Play();
}
