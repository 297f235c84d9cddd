/*
 * Tests broadcast channels that carry zero, one or two values to registered listeners. A channel's
 * content is constructed with its value types and holds two lists: typed listeners, which run
 * first, and listeners without values, which run after them. A wrong number of values is logged
 * and ignored, while a wrong type throws. Most tests register methods of the small Listener class,
 * broadcast, and compare the order of the entries in the shared _calls list.
 */
using System.Numerics;
using Colvia.Authoring;
using Colvia.BroadcastChannels.SceneTransition;
using Colvia.Engine;
using Colvia.Testing;
using QumoTools.AudioManagement;
using QumoTools.InputSystems.DragAndClickReceiver;
using Velkin.BroadcastingSystem;

namespace Colvia.Game.Tests.Messaging;

public sealed class BroadcastChannelTests : WorldTest
{
    /// <summary>
    /// The three messages are compared in full, with the channel's name appended, so a change of
    /// wording in the channel code must be made here too.
    /// </summary>
    private const string Broadcasting = "<color=red> BroadcastSystem: </color> Broadcasting content with different type is not supported | ChannelName => ";
    private const string Registering = "<color=red> BroadcastSystem: </color> Registering listener with different type is not supported | ChannelName => ";
    private const string Removing = "<color=red> BroadcastSystem: </color> Removing listener with different type is not supported | ChannelName => ";

    private readonly List<string> _calls = new();

    /// <summary>
    /// A channel for two values. The base method runs first, then Construct fixes the types that
    /// later calls must match.
    /// </summary>
    private sealed class TwoValues : BroadcastChannel
    {
        protected override void OnEnabled()
        {
            base.OnEnabled();
            content.Construct<int, string>(this);
        }
    }

    /// <summary>
    /// Writes its name and the received values to the shared list. Two instances give delegates
    /// with the same method but different targets, which the removal tests rely on.
    /// </summary>
    private sealed class Listener(List<string> calls, string name)
    {
        /// <summary>
        /// The invariant culture keeps 0.5 from being written as "0,5" on some machines.
        /// </summary>
        public void OnValue(float v) => calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} {v}"));

        public void OnNothing() => calls.Add($"{name} nothing");

        public void OnTwo(int a, string b) => calls.Add($"{name} {a}{b}");
    }

    /// <summary>
    /// Fetched anew at each use. Listeners registered through one call are reached by a broadcast
    /// through the next, so both must get the same channel.
    /// </summary>
    private MusicVolumeChanged OneValue => Channels.Get<MusicVolumeChanged>();

    [Fact]
    public void Typed_listeners_run_in_order_then_zero_value_listeners()
    {
        var a = new Listener(_calls, "a");
        var b = new Listener(_calls, "b");
        // Registered first but expected last, which shows that the kind of listener decides before
        // the order of registration does.
        OneValue.RegisterListener(a.OnNothing);
        OneValue.RegisterListener<float>(a.OnValue);
        OneValue.RegisterListener<float>(b.OnValue);

        OneValue.Broadcast(0.5f);

        Assert.Equal(new[] { "a 0.5", "b 0.5", "a nothing" }, _calls);
    }

    [Fact]
    public void Registering_twice_runs_twice_and_one_removal_made_from_a_new_delegate_removes_both()
    {
        var a = new Listener(_calls, "a");
        OneValue.RegisterListener<float>(a.OnValue);
        OneValue.RegisterListener<float>(a.OnValue);
        OneValue.Broadcast(1f);
        Assert.Equal(2, _calls.Count);

        // Delegates are equal when target and method are equal, so a new one matches both
        // registrations. The next removal has the same method on another target, so it matches
        // nothing and logs no error.
        OneValue.RemoveListener<float>(new Action<float>(a.OnValue));
        OneValue.RemoveListener<float>(new Listener(_calls, "x").OnValue);
        OneValue.Broadcast(1f);
        // Still 2: the first broadcast made both calls and the second added none.
        Assert.Equal(2, _calls.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_listener_removing_itself_still_lets_the_running_broadcast_reach_everyone_and_a_new_one_waits()
    {
        var channel = OneValue;
        // Declared before the lambda is assigned, because the lambda has to name itself in order
        // to be removed.
        Action<float>? self = null;
        var late = new Listener(_calls, "late");
        self = v =>
        {
            _calls.Add("self");
            channel.RemoveListener(self!);
            channel.RegisterListener<float>(late.OnValue);
        };
        channel.RegisterListener(self);
        channel.RegisterListener<float>(new Listener(_calls, "b").OnValue);

        // The running broadcast keeps to the listeners it started with: self leaves during its own
        // call, yet b is still reached, and late has to wait for the next broadcast.
        channel.Broadcast(2f);
        Assert.Equal(new[] { "self", "b 2" }, _calls);

        _calls.Clear();
        channel.Broadcast(3f);
        Assert.Equal(new[] { "b 3", "late 3" }, _calls);
    }

    [Fact]
    public void Wrong_number_of_values_logs_the_message_with_the_channel_name_and_calls_nobody()
    {
        var one = OneValue;
        var zero = Channels.Get<GameTransitionStarted>();
        var a = new Listener(_calls, "a");
        one.RegisterListener<float>(a.OnValue);
        one.RegisterListener(a.OnNothing);
        zero.RegisterListener(a.OnNothing);

        // Four mismatches in the order of the expected errors: too few values, too many, a typed
        // listener on a channel without values, and a removal with two types on a one-value
        // channel.
        one.Broadcast();
        zero.Broadcast(1f);
        zero.RegisterListener<float>(a.OnValue);
        one.RemoveListener<int, string>(new Listener(_calls, "x").OnTwo);

        Assert.Empty(_calls);
        Assert.Equal(
            new[] { Broadcasting + "MusicVolumeChanged", Broadcasting + "GameTransitionStarted", Registering + "GameTransitionStarted", Removing + "MusicVolumeChanged" },
            Errors);
    }

    [Fact]
    public void An_unnamed_channel_appends_nothing_to_the_message()
    {
        // Created directly and given no name, so the message ends right after its fixed text.
        var channel = DataAsset.Create<MenuTransitionEnded>();
        channel.Broadcast(1);
        Assert.Equal(Broadcasting, Assert.Single(Errors));
    }

    [Fact]
    public void Wrong_value_types_throw_before_any_listener_runs_or_list_changes()
    {
        var channel = OneValue;
        // Acts as a witness: it would be called if a broadcast got past the type check, and its
        // count of 1 shows that the lists were left alone.
        channel.RegisterListener(new Listener(_calls, "a").OnNothing);

        // One value is the right number, so this is not the logged case. The int 1 is not
        // converted to the channel's float and throws instead.
        Assert.Throws<InvalidCastException>(() => channel.Broadcast(1));
        Assert.Throws<InvalidCastException>(() => channel.RegisterListener<int>(_ => { }));
        Assert.Throws<InvalidCastException>(() => channel.RemoveListener<string>(_ => { }));
        Assert.Empty(_calls);
        Assert.Equal(0, channel.content.TypedListenerCount);
        Assert.Equal(1, channel.content.DefaultListenerCount);
    }

    [Fact]
    public void A_value_of_a_subclass_is_delivered_as_the_channel_type()
    {
        var channel = DataAsset.Create<ObjectChannel>();
        object? got = null;
        channel.RegisterListener<object>(v => got = v);
        // The argument is a string while the channel was constructed for object. A value that fits
        // the declared type is accepted, unlike the int for a float above.
        channel.Broadcast("text");
        Assert.Equal("text", got);
    }

    [Fact]
    public void Two_value_channels_register_broadcast_and_remove()
    {
        var channel = DataAsset.Create<TwoValues>();
        var a = new Listener(_calls, "a");
        channel.RegisterListener<int, string>(a.OnTwo);
        channel.Broadcast(1, "x");
        channel.RemoveListener<int, string>(a.OnTwo);
        // Sent after the removal, so "a 2y" must not appear in the list.
        channel.Broadcast(2, "y");
        Assert.Equal(new[] { "a 1x" }, _calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Enabling_again_drops_every_listener_and_no_channel_keeps_a_registry()
    {
        var channel = Channels.Get<ClickInputReceived>();
        channel.RegisterListener<Vector2>(v => _calls.Add("click"));
        // Enabling constructs the content afresh, so listeners registered earlier are gone and
        // must register again.
        channel.Enable();
        channel.Broadcast(Vector2.One);
        Assert.Empty(_calls);
        Assert.Null(channel.GetBroadcastContent());
    }

    [Fact]
    public void Reset_clears_both_lists_and_does_nothing_before_construction()
    {
        // Nothing has been constructed yet, so this call passes if it simply does not throw.
        new BroadcastContent().ResetContent();
        var channel = OneValue;
        channel.RegisterListener<float>(_ => _calls.Add("v"));
        channel.RegisterListener(() => _calls.Add("z"));
        // One listener of each kind is registered, so an entry of "v" or "z" would tell which list
        // was not cleared.
        channel.content.ResetContent();
        channel.Broadcast(1f);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Debug_registry_removes_only_the_first_matching_record()
    {
        var target = new object();
        var registry = new BroadcastChannelDebugContent();
        registry.Add(new BroadcastChannelListener(target, "M"));
        registry.Add(new BroadcastChannelListener(new object(), "M"));
        registry.Add(new BroadcastChannelListener(target, "M"));

        // The records are target, other, target, all for the method "M". Removing the first match
        // leaves other and target, so two remain and the one at index 0 belongs to the other
        // object.
        registry.Remove(target, "M");
        Assert.Equal(2, registry.Content.Count);
        Assert.NotSame(target, registry.Content[0].MethodTarget);
        registry.Reset();
        Assert.Empty(registry.Content);
    }

    /// <summary>
    /// A channel for one value of type object, used to send a value of a more specific type.
    /// </summary>
    private sealed class ObjectChannel : BroadcastChannel
    {
        protected override void OnEnabled()
        {
            base.OnEnabled();
            content.Construct<object>(this);
        }
    }
}
