/*
 * Guards the type names, namespaces and payloads of the broadcast channels. Each catalogue row is
 * resolved by reflection, instantiated, enabled and then broadcast once to a listener that counts
 * its calls. A rename, a move to another namespace or a changed payload therefore fails here
 * although the solution still compiles.
 */
using Colvia.Engine;
using Colvia.Testing;
using Velkin.BroadcastingSystem;

namespace Colvia.Game.Tests.Messaging;

public sealed class ChannelCatalogueTests : WorldTest
{
    /// <summary>
    /// Names are strings so that the compiler cannot follow a rename; a null type marks a channel
    /// that broadcasts without a parameter.
    /// </summary>
    public static TheoryData<string, Type?> Catalogue => new()
    {
        { "QumoTools.InputSystems.DragAndClickReceiver.DragInputReceived", typeof(QumoTools.InputSystems.DragAndClickReceiver.DragPackage) },
        { "QumoTools.InputSystems.DragAndClickReceiver.ClickInputReceived", typeof(System.Numerics.Vector2) },
        { "Colvia.BroadcastChannels.UIChannels.ResetButtonPressed", null },
        { "Colvia.BroadcastChannels.SceneTransition.GameTransitionStarted", null },
        { "Colvia.BroadcastChannels.SceneTransition.GameTransitionEnded", null },
        { "Colvia.BroadcastChannels.SceneTransition.MenuTransitionStarted", null },
        { "Colvia.BroadcastChannels.SceneTransition.MenuTransitionEnded", null },
        { "QumoTools.AudioManagement.MusicVolumeChanged", typeof(float) },
        { "QumoTools.AudioManagement.SFXVolumeChanged", typeof(float) },
        { "QumoTools.QumoUI.SettingsPanel.SettingsButtonPressed", null },
        { "QumoTools.QumoUI.SettingsPanel.SettingsPanelClosed", null },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Every_channel_lives_in_its_namespace_and_carries_its_payload(string fullName, Type? payload)
    {
        var type = typeof(BroadcastChannel).Assembly.GetType(fullName);
        Assert.NotNull(type);
        Assert.Empty(type!.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic));

        var channel = (BroadcastChannel)Activator.CreateInstance(type)!;
        // Activator runs nothing but the constructor, so Enable is called by hand before content
        // is read.
        channel.Enable();

        var expected = payload is null ? BroadcastContentType.ZeroParameter : BroadcastContentType.OneParameter;
        Assert.Equal(expected, channel.content.ContentType);
        var ran = 0;
        // The listener takes no parameter in either case, so a channel with a payload must reach
        // such listeners too.
        channel.RegisterListener(() => ran++);
        if (payload is null)
        {
            channel.Broadcast();
        }
        else
        {
            // The payload type is known only at run time, so the generic Broadcast is closed over
            // it and invoked with a default value, such as 0 for float. Single throws if a second
            // overload with one type parameter appears.
            typeof(BroadcastChannel).GetMethods().Single(m => m.Name == "Broadcast" && m.GetGenericArguments().Length == 1)
                .MakeGenericMethod(payload).Invoke(channel, new[] { Activator.CreateInstance(payload) });
        }

        Assert.Equal(1, ran);
        Assert.Empty(Errors);
    }
}
