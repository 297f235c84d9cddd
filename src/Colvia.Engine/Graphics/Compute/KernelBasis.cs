namespace Colvia.Engine.Graphics;

/// <summary>What a kernel's threads write where its body leaves a pixel alone.</summary>
public enum KernelBasis
{
    /// <summary>
    /// Every thread writes: outside the reach pixels take their "Source" value (whole tiles are shared from "Source");
    /// the body must write every pixel of its tile's area, reading "Source".
    /// </summary>
    Source,

    /// <summary>Threads the body leaves alone write nothing: "Result" keeps what it held.</summary>
    Result,
}
