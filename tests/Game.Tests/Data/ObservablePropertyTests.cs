/*
 * Checks that a property raises its owner's event when its value changes, and that the callback
 * helpers accept null delegates. The nested owner counts its own raises, and its property type
 * finds the owner through the static Active. Because Active is shared, the tests that touch it
 * hold a lock on the Owner type and leave it null when they pass.
 */
namespace Brazenwings.Game.Tests.Data;

public class ObservablePropertyTests
{
    /// <summary>An owner in the shape the input hub, level and state manager have.</summary>
    sealed class Owner
    {
        public static Owner? Active;
        public event Action? onUpdate;
        public int Raised;
        /// <summary>
        /// The counter subscribes itself here, so HasListeners is true for an Owner from
        /// construction on.
        /// </summary>
        public Owner() => onUpdate += () => Raised++;
        public void Raise() => onUpdate?.Invoke();
        public bool HasListeners => onUpdate is not null;

        public sealed class Prop<T>(T value) : ChangeRaisingProperty<T>(value)
        {
            protected override void RaiseOwnerEvent()
            {
                // The pattern fails for a null Active and for an owner without listeners, so
                // neither case raises anything.
                if (Active is { HasListeners: true } owner) owner.Raise();
            }
        }
    }

    enum Gear { Up, Down }

    [Fact]
    public void Writing_the_same_value_twice_raises_once()
    {
        lock (typeof(Owner))
        {
            var owner = Owner.Active = new Owner();
            var flag = new Owner.Prop<bool>(false);
            flag.Value = true;
            flag.Value = true;
            Assert.Equal(1, owner.Raised);
            var gear = new Owner.Prop<Gear>(Gear.Up);
            gear.Value = Gear.Down;
            gear.Value = Gear.Down;
            // The count carries over from the bool property: one raise there plus one for Up to
            // Down makes 2.
            Assert.Equal(2, owner.Raised);
            Owner.Active = null;
        }
    }

    [Fact]
    public void A_change_through_the_plain_type_still_notifies()
    {
        lock (typeof(Owner))
        {
            var owner = Owner.Active = new Owner();
            // The variable has the base type, so the raise counted below must come through the
            // virtual RaiseOwnerEvent.
            ObservableProperty<int> asBase = new Owner.Prop<int>(1);
            asBase.Value = 2;
            Assert.Equal(1, owner.Raised);
            Assert.Equal(2, (int)asBase);
            Owner.Active = null;
        }
    }

    [Fact]
    public void Without_an_active_owner_the_value_is_stored_silently()
    {
        lock (typeof(Owner))
        {
            Owner.Active = null;
            var p = new Owner.Prop<string?>("a") { Value = "b" };
            Assert.Equal("b", p.Value);
        }
    }

    [Fact]
    public void An_absent_reference_value_always_counts_as_a_change()
    {
        lock (typeof(Owner))
        {
            var owner = Owner.Active = new Owner();
            var p = new Owner.Prop<string?>(null);
            // Null to null raises, unlike the repeated non-null values in the first test.
            p.Value = null;
            Assert.Equal(1, owner.Raised);
            Owner.Active = null;
        }
    }

    [Fact]
    public void A_plain_value_converts_both_ways_and_raises_nothing()
    {
        ObservableProperty<bool> p = true;
        // The conversion builds the base type itself, which does not use Active, so this test
        // needs no lock.
        Assert.Equal(typeof(ObservableProperty<bool>), p.GetType());
        p.Value = false;
        bool back = p;
        Assert.False(back);
        Assert.Equal(5, new ObservableProperty<int>(5).Value);
    }

    [Fact]
    public void Absent_callbacks_are_skipped_for_every_arity()
    {
        Action? a0 = null;
        Action<int>? a1 = null;
        Action<int, string>? a2 = null;
        Action<int, string, bool>? a3 = null;
        // These are extension calls, so a null delegate arrives as an argument instead of throwing
        // at the call.
        a0.InvokeSafe();
        a1.InvokeSafe(1);
        a2.InvokeSafe(1, "x");
        a3.InvokeSafe(1, "x", true);
        AppUtils.Raise(a0);
        AppUtils.Raise(a1, 1);
        AppUtils.Raise(a2, 1, "x");
        AppUtils.Raise(a3, 1, "x", true);
        var calls = new List<string>();
        Action<int, string, bool> set = (i, s, b) => calls.Add($"{i}{s}{b}");
        set.InvokeSafe(1, "x", true);
        AppUtils.Raise(set, 2, "y", false);
        AppUtils.Raise((Action)(() => calls.Add("zero")));
        Assert.Equal(["1xTrue", "2yFalse", "zero"], calls);
    }
}
