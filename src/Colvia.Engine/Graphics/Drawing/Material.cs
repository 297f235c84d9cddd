using Colvia.Engine;
namespace Colvia.Engine.Graphics;

/// <summary>What a renderer draws with: textures by property name ("_MainTex" the main one) and a tint colour.</summary>
public sealed class Material
{
    private Color _color = Color.White;

    /// <summary>Name of the main texture property.</summary>
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, TextureBase?> _textures = new();

    /// <summary>An empty white material.</summary>
    public Material()
    {
    }

    /// <summary>A copy of another material (its textures are shared, not copied).</summary>
    public Material(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Name = other.Name + " (Instance)";
        Color = other.Color;
        foreach (var (k, v) in other._textures)
        {
            _textures[k] = v;
        }
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; set; } = "";

    /// <summary>The tint colour (white by default).</summary>
    public Color Color
    {
        get => _color;
        set => FrameChanges.Set(ref _color, value);
    }

    /// <summary>The texture of "_MainTex".</summary>
    public TextureBase? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Sets a texture property.</summary>
    public void SetTexture(string name, TextureBase? texture) => _textures[name] = texture;

    /// <summary>A texture property, or null (a destroyed texture reads as null).</summary>
    public TextureBase? GetTexture(string name) => _textures.TryGetValue(name, out var t) && t != null ? t : null;

    /// <summary>True when the material has this texture property.</summary>
    public bool HasTexture(string name) => _textures.ContainsKey(name);
}
