namespace Colvia.Engine.Graphics;

/// <summary>Pixel formats of render targets.</summary>
public enum GraphicsFormat
{
    /// <summary>8 bits per channel RGBA, unsigned normalised (not sRGB).</summary>
    Rgba8UNorm,
}

/// <summary>What a render target is: size, pixel format, depth bits and the random-write flag.</summary>
public readonly record struct RenderTargetDescriptor(int Width, int Height, GraphicsFormat Format, int DepthBits, bool EnableRandomWrite);
