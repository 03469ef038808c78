/*
 * Exercises the static system registry and message table through private key types and a recording
 * receiver. The registry tests register an instance under an interface or class and look it up by
 * another kind. The routing test registers the event routes, then delivers messages by name and
 * reads back which interface method ran. No test clears the registry, so a key type shared by two
 * tests would let one see the other's system.
 */
using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;

namespace Pegwise.Tests.Interfaces;

/// <summary>The registry and the message table of a game: each test uses key types of its own.</summary>
public class SharedInterfacesTests
{
    private interface IFirstKey;
    private sealed class FirstSystem : IFirstKey;
    private interface ISecondKey;
    private sealed class SecondSystem : ISecondKey;
    /// <summary>
    /// Must stay unregistered and unimplemented, or the null lookup below loses its meaning.
    /// </summary>
    private interface IUnregistered;
    private class BaseSystem;
    private sealed class DerivedSystem : BaseSystem;

    [Fact]
    public void RegisteringAgainReplacesTheEarlierSystem()
    {
        var a = new FirstSystem();
        var b = new FirstSystem();
        SystemRegistry.RegisterSystem<IFirstKey>(a);
        SystemRegistry.RegisterSystem<IFirstKey>(b);
        Assert.Same(b, SystemRegistry.GetSystem<IFirstKey>());
        // The key was the interface, yet the concrete class finds the instance too; getting b and
        // not a shows that the first entry is gone.
        Assert.Same(b, SystemRegistry.GetSystem<FirstSystem>());
    }

    [Fact]
    public void LookupMatchesByKind()
    {
        var system = new SecondSystem();
        SystemRegistry.RegisterSystem(system); // registered under its own class
        Assert.Same(system, SystemRegistry.GetSystem<ISecondKey>());

        var derived = new DerivedSystem();
        SystemRegistry.RegisterSystem(derived);
        Assert.Same(derived, SystemRegistry.GetSystem<BaseSystem>());

        // Registering under the base class replaces the derived entry that matched it.
        var plain = new BaseSystem();
        SystemRegistry.RegisterSystem(plain);
        Assert.Same(plain, SystemRegistry.GetSystem<BaseSystem>());
        // A plain BaseSystem is not a DerivedSystem, so null here proves that the derived instance
        // was dropped.
        Assert.Null(SystemRegistry.GetSystem<DerivedSystem>());
    }

    [Fact]
    public void NothingRegisteredAnswersNull() => Assert.Null(SystemRegistry.GetSystem<IUnregistered>());

    private sealed class Receiver : IBlock, IPin, ISlider, ILanguageChangedReceiver, IOrientationChangedReceiver
    {
        /// <summary>
        /// Keeps the order of delivery, so a repeated or misrouted message changes the list.
        /// </summary>
        public readonly List<string> Calls = new();
        public void CalculateBlockMovementLimits() => Calls.Add("block");
        public void UpdatePinMovementStatus() => Calls.Add("pin");
        public void UpdateSliderMovementCapabilities() => Calls.Add("slider");
        public void LanguageChanged() => Calls.Add("language");
        public void OnOrientationChanged() => Calls.Add("orientation");
    }

    [Fact]
    public void EventRoutesReachTheirInterfacesOnceEvenWhenRegisteredTwice()
    {
        UIEventRoutes.RegisterAll();
        // If the second registration made a route run twice, a word would appear twice in Calls.
        UIEventRoutes.RegisterAll();
        var receiver = new Receiver();
        foreach (var name in new[] { "CalculateBlockMovementLimits", "UpdatePinMovementStatus", "UpdateSliderMovementCapabilities", "LanguageChanged", "OnOrientationChanged" })
            Assert.True(MessageTable.Deliver(receiver, name, null));
        Assert.Equal(["block", "pin", "slider", "language", "orientation"], receiver.Calls);
        // An object without the receiving interface must be answered with false, not with an
        // exception.
        Assert.False(MessageTable.Deliver(new object(), "LanguageChanged", null));
    }
}
