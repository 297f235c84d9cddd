namespace QumoTools.RateUs;

/// <summary>When the rating prompt tries to open by itself.</summary>
public enum RateUsOpenRule
{
    /// <summary>After a number of app starts.</summary>
    OpenBySessionCount = 0,

    /// <summary>After a play time on every start.</summary>
    OpenBySessionTime = 1,

    /// <summary>After the number of starts, then after the play time.</summary>
    BothSessionCountAndTime = 2,

    /// <summary>Never by itself; opening is allowed from the start and happens on request.</summary>
    None = 3,
}
