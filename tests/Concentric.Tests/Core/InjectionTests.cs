/*
 * Checks how objects are registered under types and how members marked with Inject are filled from
 * them. Most tests build an Injector around a resolver function that returns null for a type it
 * does not know, either over a map from InjectionAliasesParser or as a small lambda. The boolean
 * passed to the inject methods chooses between throwing at a member that cannot be filled and
 * skipping it. The nested public classes are the targets and values, each shaped for one rule, and
 * the two tests named for the running game go through App instead.
 */
using Concentric.Core;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Tests.Support;

namespace Concentric.Tests.Core;

public class InjectionTests
{
    public interface IGreeter
    {
    }

    public interface IUnrelated
    {
    }

    [InjectionAlias(typeof(IGreeter))]
    public class Greeter : IGreeter
    {
    }

    /// <summary>
    /// Claims the same alias as Greeter, so registering one of each has to fail.
    /// </summary>
    [InjectionAlias(typeof(IGreeter))]
    public class OtherGreeter : IGreeter
    {
    }

    /// <summary>
    /// Names an alias that it does not implement, which registration must refuse.
    /// </summary>
    [InjectionAlias(typeof(IUnrelated))]
    public class Liar
    {
    }

    public class Plain
    {
    }

    /// <summary>
    /// Pairs a public property with a private field: a derived class inherits the first, while
    /// reflection on the derived class does not list the second.
    /// </summary>
    public class Consumer
    {
        [Inject]
        public Plain? PlainProperty { get; set; }

        [Inject]
        private IGreeter? _greeter = null;

        public IGreeter? Greeter => _greeter;
    }

    public class DerivedConsumer : Consumer
    {
        [Inject]
        protected Plain? _plain;

        public Plain? PlainField => _plain;
    }

    public class PrivateSetter
    {
        [Inject]
        public Plain? Own { get; private set; }
    }

    /// <summary>
    /// Reflection through this class shows Own without the private setter of its base, so filling
    /// it means going back to the class that declares the property.
    /// </summary>
    public class DerivedFromPrivateSetter : PrivateSetter
    {
    }

    public class GetOnly
    {
        [Inject]
        public Plain? Fixed { get; }
    }

    /// <summary>Each list starts with members the lenient mode must skip, so that the ones after them show it went on.</summary>
    public class Mixed
    {
        [Inject]
        private IUnrelated? _missing = null;

        [Inject]
        private IGreeter? _greeter = null;

        [Inject]
        public IUnrelated? MissingProperty { get; set; }

        /// <summary>
        /// Its type can be resolved but there is no setter, so the failure comes from the member
        /// and not from a missing binding.
        /// </summary>
        [Inject]
        public Plain? Fixed { get; }

        [Inject]
        public Plain? PlainProperty { get; set; }

        public IUnrelated? Missing => _missing;

        public IGreeter? Greeter => _greeter;
    }

    [Fact]
    public void Objects_register_under_their_alias_only_or_else_their_own_class()
    {
        var greeter = new Greeter();
        var plain = new Plain();
        var map = InjectionAliasesParser.GenerateInjectionMap(new object[] { greeter, plain }, true);
        Assert.Same(greeter, map[typeof(IGreeter)]);
        // An alias replaces the class as the key: asking for Greeter itself finds nothing.
        Assert.False(map.ContainsKey(typeof(Greeter)));
        Assert.Same(plain, map[typeof(Plain)]);
        // With false, an object whose class has no alias is left out instead of being registered
        // under its own class.
        Assert.Empty(InjectionAliasesParser.GenerateInjectionMap(new object[] { plain }, false));
    }

    [Theory]
    [InlineData(typeof(Liar), null, "Alias type 'Concentric.Tests.Core.InjectionTests+IUnrelated' is not assignable from 'Concentric.Tests.Core.InjectionTests+Liar'")]
    [InlineData(typeof(Greeter), typeof(OtherGreeter), "Alias type 'Concentric.Tests.Core.InjectionTests+IGreeter' is duplicated in classes 'Concentric.Tests.Core.InjectionTests+Greeter' and 'Concentric.Tests.Core.InjectionTests+OtherGreeter'")]
    public void Registration_errors_name_the_alias_and_the_classes(Type first, Type? second, string message)
    {
        // A null second type leaves a single object. Liar fails alone, while the duplicate needs
        // two objects, and the message names them in the order they were given.
        var objects = new[] { first, second }.Where(t => t != null).Select(t => Activator.CreateInstance(t!)!).ToArray();
        var error = Assert.Throws<InjectionException>(() => InjectionAliasesParser.GenerateInjectionMap(objects, true));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Fields_and_properties_are_filled_from_the_resolver_but_not_a_base_class_private_field()
    {
        var greeter = new Greeter();
        var plain = new Plain();
        var map = InjectionAliasesParser.GenerateInjectionMap(new object[] { greeter, plain }, true);
        // GetValueOrDefault turns an unregistered type into null, which the injector treats as a
        // missing binding.
        var injector = new Injector(type => map.GetValueOrDefault(type));
        var consumer = new Consumer();
        injector.InjectFields(consumer, true);
        Assert.Same(greeter, consumer.Greeter);
        // InjectFields leaves properties alone, so this one stays null until InjectProperties
        // runs.
        Assert.Null(consumer.PlainProperty);
        injector.InjectProperties(consumer, true);
        Assert.Same(plain, consumer.PlainProperty);

        var derived = new DerivedConsumer();
        injector.Inject(derived, true);
        Assert.Same(plain, derived.PlainField);
        Assert.Same(plain, derived.PlainProperty);
        // The private field of Consumer is not among the members found for DerivedConsumer. Strict
        // mode therefore does not throw either: the field is not seen at all, rather than seen and
        // failing.
        Assert.Null(derived.Greeter);
    }

    /// <summary>
    /// Each row holds a label for the failure text, the target, the outer message and the message
    /// of the inner exception. Consumer's Plain property can be resolved, so its failure falls on
    /// the IGreeter field.
    /// </summary>
    public static TheoryData<string, object, string, string> StrictFailures => new()
    {
        {
            "a field without a binding", new Consumer(),
            "Injection Error: Can't inject 'Concentric.Tests.Core.InjectionTests+IGreeter' into 'Concentric.Tests.Core.InjectionTests+Consumer'",
            "Could not resolve value for type: Concentric.Tests.Core.InjectionTests+IGreeter"
        },
        {
            "a property without a setter", new GetOnly(),
            "Injection Error: Can't inject 'Concentric.Tests.Core.InjectionTests+Plain' into 'Concentric.Tests.Core.InjectionTests+GetOnly'",
            "Property 'Fixed' of 'Concentric.Tests.Core.InjectionTests+GetOnly' is marked for injection but has no setter"
        },
    };

    [Theory]
    [MemberData(nameof(StrictFailures))]
    public void A_member_that_cannot_be_filled_names_the_type_and_the_class_with_the_cause_inside(string what, object instance, string message, string cause)
    {
        var plain = new Plain();
        var injector = new Injector(type => type == typeof(Plain) ? plain : null);
        var error = Assert.Throws<InjectionException>(() => injector.Inject(instance, true));
        Assert.Equal(message, error.Message);
        // The outer exception says what could not go where, and the inner one says why, so both
        // layers have to be kept when the error is wrapped.
        var inner = Assert.IsType<InjectionException>(error.InnerException);
        Assert.True(cause == inner.Message, $"{what}: {inner.Message}");
    }

    [Fact]
    public void Without_throwing_members_that_cannot_be_filled_are_skipped_and_the_rest_still_filled()
    {
        var plain = new Plain();
        var greeter = new Greeter();
        // IUnrelated falls through both tests to null, which makes _missing and MissingProperty
        // the members that lack a binding; Fixed has one but cannot be written.
        var injector = new Injector(type => type == typeof(Plain) ? plain : type == typeof(IGreeter) ? greeter : null);
        var mixed = new Mixed();
        injector.Inject(mixed, false);
        Assert.Same(plain, mixed.PlainProperty);
        Assert.Same(greeter, mixed.Greeter);
        Assert.Null(mixed.Fixed);
        Assert.Null(mixed.Missing);
        Assert.Null(mixed.MissingProperty);

        // Strict, the first of them stops the instance: the properties come first, and nothing after it is filled.
        var strict = new Mixed();
        Assert.Throws<InjectionException>(() => injector.Inject(strict, true));
        Assert.Null(strict.PlainProperty);
        Assert.Null(strict.Greeter);
    }

    [Fact]
    public void A_property_whose_private_setter_is_in_a_base_class_is_filled()
    {
        var plain = new Plain();
        var injector = new Injector(type => type == typeof(Plain) ? plain : null);
        var derived = new DerivedFromPrivateSetter();
        injector.InjectProperties(derived, true);
        Assert.Same(plain, derived.Own);
        // Passing the objects themselves is as strict here: a matching property without a setter
        // throws instead of being skipped.
        Assert.Throws<InjectionException>(() => injector.Inject(new GetOnly(), plain));
    }

    [Fact]
    public void Member_lists_are_discovered_once_per_class()
    {
        var injector = new Injector(_ => null);
        var first = injector.GetInjectableFields(new DerivedConsumer());
        // Two different instances get the same list object, so the list is kept per class and not
        // per instance.
        Assert.Same(first, injector.GetInjectableFields(new DerivedConsumer()));
        // The _greeter field of the base class is missing from the list, which is why a derived
        // object never has it filled.
        Assert.Equal(new[] { "_plain" }, first.Select(f => f.Name));
        Assert.Same(injector.GetInjectableProps(new Consumer()), injector.GetInjectableProps(new Consumer()));
    }

    [Fact]
    public void Injecting_given_objects_matches_the_exact_declared_type()
    {
        var injector = new Injector(_ => null);
        var consumer = new DerivedConsumer();
        var plain = new Plain();
        // The resolver knows nothing, so the values come from the arguments. The one Plain fills
        // both members declared as Plain, and members without a matching argument are left alone
        // without an error.
        injector.Inject(consumer, plain, new Greeter());
        Assert.Same(plain, consumer.PlainField);
        Assert.Same(plain, consumer.PlainProperty);
        // _greeter is declared as IGreeter, not Greeter, and as a private field of the base class
        // it is not listed for DerivedConsumer.
        Assert.Null(consumer.Greeter);
    }

    [Fact]
    public void In_the_running_game_a_component_with_an_unknown_dependency_fails_on_creation()
    {
        using var host = GameHost.StartRunning();
        // AddComponent still returns the component. The injection error goes to the log instead of
        // the caller, and the component is neither started nor given its OnAppInitialized call.
        var component = new SceneObject("needy").AddComponent<Needy>();
        Assert.False(component.IsStartedUp);
        Assert.False(component.HookRan);
        var entry = host.LogCapture.Entries.Last(e => e.Exception is InjectionException);
        Assert.Equal("Injection Error: Can't inject 'Concentric.Tests.Core.InjectionTests+Plain' into 'Concentric.Tests.Core.InjectionTests+Needy'", entry.Exception!.Message);
        Assert.Equal("Could not resolve value for type: Concentric.Tests.Core.InjectionTests+Plain", entry.Exception.InnerException!.Message);
    }

    [Fact]
    public void In_the_running_game_subsystems_and_settings_are_found_by_class_and_services_by_alias()
    {
        using var host = GameHost.StartRunning();
        Assert.IsType<GameSubsystem>(App.GetInjectionBinding(typeof(GameSubsystem)));
        Assert.IsType<GameSettings>(App.GetInjectionBinding(typeof(GameSettings)));
        Assert.IsType<DelayedCallService>(App.GetInjectionBinding(typeof(IDelayedCallService)));
        // The service has an alias, so its own class is not a binding key, although App.Get finds
        // it by that class below.
        Assert.Null(App.GetInjectionBinding(typeof(DelayedCallService)));

        // The lookup by type is exact: an interface finds nothing, the class finds the service.
        Assert.Null(App.Get(typeof(IDelayedCallService)));
        Assert.IsType<DelayedCallService>(App.Get(typeof(DelayedCallService)));
        // The generic lookup accepts an interface, unlike the lookup that takes a Type.
        Assert.IsType<DelayedCallService>(App.Get<IDelayedCallService>());
        Assert.Same(App.GetSettings().GameSettings, App.Get(typeof(GameSettings)));
        // Counts the subsystems of the running game by their base class, so registering another
        // one changes this number.
        Assert.Equal(5, App.GetAll<Subsystem>().Count());
    }

    /// <summary>
    /// Plain is not registered in the running game, so this component's field cannot be resolved.
    /// </summary>
    private sealed class Needy : DIBehaviour
    {
        [Inject]
        private Plain _plain = null!;

        public bool HookRan { get; private set; }

        /// <summary>
        /// Becomes true only if the hook runs with the field already filled, so it would also show
        /// a hook that ran before injection.
        /// </summary>
        protected override void OnAppInitialized() => HookRan = _plain != null;
    }
}
