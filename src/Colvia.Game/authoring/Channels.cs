using Colvia.Engine;
using Velkin.BroadcastingSystem;

namespace Colvia.Authoring;

/// <summary>
/// The channel assets: one per channel class in each world, made and enabled the first time a scene or asset
/// asks for it, named after its class for the error messages.
/// </summary>
public static class Channels
{
    public static T Get<T>()
        where T : BroadcastChannel, new() =>
        World.Current.Services.GetOrAdd(() => DataAsset.Create<T>(c => c.ChannelDebugName = typeof(T).Name));
}
