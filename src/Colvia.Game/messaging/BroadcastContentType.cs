namespace Velkin.BroadcastingSystem;

/// <summary>How many values the events of a channel carry.</summary>
public enum BroadcastContentType
{
    ZeroParameter = 0,
    OneParameter = 1,
    TwoParameter = 2,
    ThreeParameter = 3,
}
