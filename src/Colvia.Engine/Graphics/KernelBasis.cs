namespace Colvia.Engine.Graphics;

/// <summary>What a kernel's threads write where its body leaves a pixel alone.</summary>
public enum KernelBasis
{
    /// <summary>Every thread writes: a pixel the body leaves alone takes its "Source" value (tiles outside the reach are shared from "Source").</summary>
    Source,

    /// <summary>Threads the body leaves alone write nothing: "Result" keeps what it held.</summary>
    Result,
}
