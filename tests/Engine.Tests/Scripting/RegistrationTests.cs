/*
 * Checks the three registries of a script domain: method redirections, adaptors for native base
 * types, and delegate shapes with their converters. Each test registers entries on a fresh fixture
 * domain and then asks the registry to look them up or run them. The redirection, adaptor and
 * shape lists keep the order of first registration. A repeated redirection or adaptor takes over
 * the old entry's place, while a repeated delegate shape adds nothing.
 */
using System.Collections;
using System.Reflection;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public sealed class RegistrationTests : IDisposable
{
    private readonly ScriptDomain m_Domain = ScriptFixtureFiles.Load(new List<LogEntry>());

    public void Dispose() => m_Domain.Dispose();

    /// <summary>
    /// A named delegate with the same parameters and result as Func&lt;int, float, bool&gt;, used
    /// to tell matching by shape from matching by type.
    /// </summary>
    public delegate bool IntFloatPredicate(int count, float rate);

    /// <summary>
    /// Two overloads share a name, so a registry keyed by name alone would confuse them.
    /// </summary>
    private static class Logger
    {
        public static void Write(object message) { }

        public static void Write(object message, int level) { }
    }

    [Fact]
    public void RedirectionsAreKeyedByMethodAndRunTheirHandler()
    {
        var write = typeof(Logger).GetMethod(nameof(Logger.Write), new[] { typeof(object) })!;
        var writeWithLevel = typeof(Logger).GetMethod(nameof(Logger.Write), new[] { typeof(object), typeof(int) })!;
        var seen = new List<string>();
        m_Domain.Redirections.Register(write, call =>
        {
            seen.Add($"{call.Argument<string>(0)} in {call.Domain.Name}");
            return null;
        });

        Assert.True(m_Domain.Redirections.IsRedirected(write));
        Assert.False(m_Domain.Redirections.IsRedirected(writeWithLevel));
        Assert.True(m_Domain.Redirections.TryInvoke(m_Domain, write, null, new object?[] { "hello" }, out _));
        // The overload was never registered: TryInvoke returns false and runs no handler, which is
        // why seen holds a single entry.
        Assert.False(m_Domain.Redirections.TryInvoke(m_Domain, writeWithLevel, null, new object?[] { "x", 1 }, out _));
        Assert.Equal(new[] { "hello in Fixture" }, seen);
    }

    [Fact]
    public void GenericMethodIsRedirectedForEveryTypeArgument()
    {
        // Registration uses the open generic definition; the lookup below uses a closed method and
        // must get back to that definition.
        var definition = typeof(SceneObject).GetMethods()
            .First(m => m.IsGenericMethodDefinition && m.Name.Contains("AddComponent"));
        // The handler learns the actual type from TypeArguments, and what it returns becomes the
        // result of TryInvoke.
        m_Domain.Redirections.Register(definition, call => call.TypeArguments[0].Name);
        var closed = definition.MakeGenericMethod(m_Domain.FindType("ScriptFixture.ScriptComponent")!);

        Assert.True(m_Domain.Redirections.TryInvoke(m_Domain, closed, null, Array.Empty<object?>(), out var result));
        Assert.Equal("ScriptComponent", result);
        Assert.Same(definition, Assert.Single(m_Domain.Redirections.Methods));
    }

    [Fact]
    public void RegistrationOrderIsKeptAndAgainReplacesInPlace()
    {
        // Reflection promises no order for these methods. The test refers to them only by index,
        // so it holds whichever overload comes first.
        var methods = typeof(Logger).GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
        m_Domain.Redirections.Register(methods[1], _ => 1);
        m_Domain.Redirections.Register(methods[0], _ => 2);
        m_Domain.Redirections.Register(methods[1], _ => 3);

        Assert.Equal(new[] { methods[1], methods[0] }, m_Domain.Redirections.Methods);
        // Two null arguments are enough here because the handler ignores them; the result 3 shows
        // that the third registration replaced the first.
        m_Domain.Redirections.TryInvoke(m_Domain, methods[1], null, new object?[2], out var result);
        Assert.Equal(3, result);
    }

    private sealed class ComponentAdaptor() : ScriptBaseAdaptor(typeof(Component));

    /// <summary>
    /// One adaptor can stand for several native types; each of the listed interfaces leads to it.
    /// </summary>
    private sealed class RoutineAdaptor() : ScriptBaseAdaptor(
        new[] { typeof(IEnumerator<object>), typeof(IEnumerator), typeof(IDisposable) }, typeof(object));

    [Fact]
    public void AdaptorsAreFoundByNativeBaseAndByScriptType()
    {
        var components = new ComponentAdaptor();
        var routines = new RoutineAdaptor();
        m_Domain.Adaptors.Register(routines);
        m_Domain.Adaptors.Register(components);

        Assert.Equal(new ScriptBaseAdaptor[] { routines, components }, m_Domain.Adaptors.All);
        Assert.True(m_Domain.Adaptors.TryGet(typeof(IEnumerator), out var byBase));
        Assert.Same(routines, byBase);
        Assert.False(m_Domain.Adaptors.TryGet(typeof(ScriptDomain), out _));

        // A script class two levels below the component base is served by the component adaptor.
        Assert.Same(components, m_Domain.Adaptors.FindFor(m_Domain.FindType("ScriptFixture.DerivedScriptComponent")!));
        // This enumerator implements IEnumerator<int>, not IEnumerator<object>, yet it is found
        // through the non-generic interfaces. A type need not implement all of an adaptor's native
        // types.
        Assert.Same(routines, m_Domain.Adaptors.FindFor(typeof(List<int>.Enumerator)));
        Assert.Null(m_Domain.Adaptors.FindFor(m_Domain.FindType("ScriptFixture.ScriptLeaf")!));

        // The new instance covers the same native base, so it takes the second position instead of
        // being appended.
        var replacement = new ComponentAdaptor();
        m_Domain.Adaptors.Register(replacement);
        Assert.Equal(new ScriptBaseAdaptor[] { routines, replacement }, m_Domain.Adaptors.All);
    }

    [Fact]
    public void DelegateShapesAreRegisteredOnceInOrder()
    {
        m_Domain.Delegates.RegisterMethod<int>();
        m_Domain.Delegates.RegisterFunction<int, float, bool>();
        // The same shape as RegisterMethod<int>() above, so the list must not grow.
        m_Domain.Delegates.RegisterMethod(typeof(int));
        // The last type of a function is its result: this one takes nothing and returns an int,
        // and so differs from the method that takes an int.
        m_Domain.Delegates.RegisterFunction(typeof(int));

        Assert.Equal(new[]
        {
            DelegateShape.Method(typeof(int)),
            DelegateShape.Function(typeof(int), typeof(float), typeof(bool)),
            DelegateShape.Function(typeof(int)),
        }, m_Domain.Delegates.Shapes);
        Assert.True(m_Domain.Delegates.IsRegistered(typeof(Action<int>)));
        // The named delegate was never registered itself; it counts because its signature equals a
        // registered function shape.
        Assert.True(m_Domain.Delegates.IsRegistered(typeof(IntFloatPredicate)));
        Assert.False(m_Domain.Delegates.IsRegistered(typeof(Action<int, float>)));
        Assert.False(m_Domain.Delegates.IsRegistered(typeof(Action)));
    }

    [Fact]
    public void ConvertersTurnACallbackIntoTheNamedType()
    {
        m_Domain.Delegates.RegisterConverter<IntFloatPredicate>();
        // The registered lambda receives the source as a plain delegate and must cast it to the
        // callback type it expects.
        m_Domain.Delegates.RegisterConverter<Comparison<string>>(source =>
            (a, b) => ((Func<string, string, int>)source)(a, b));
        int calls = 0;
        // The counter shows that the converted predicate calls this very callback: two calls below
        // give 2, and the conversion adds none. The results follow from 2 * 0.75 = 1.5, above 1,
        // and 1 * 0.5 = 0.5, below it.
        Func<int, float, bool> generic = (count, rate) => ++calls > 0 && count * rate > 1;

        Assert.True(m_Domain.Delegates.TryConvert<IntFloatPredicate>(generic, out var predicate));
        Assert.True(predicate(2, 0.75f));
        Assert.False(predicate(1, 0.5f));
        Assert.Equal(2, calls);

        var comparison = (Comparison<string>)m_Domain.Delegates.Convert(
            (Func<string, string, int>)string.CompareOrdinal, typeof(Comparison<string>))!;
        Assert.True(comparison("a", "b") < 0);

        // No converter, or a callback of another shape: nothing to hand over.
        Assert.Null(m_Domain.Delegates.Convert(generic, typeof(Predicate<int>)));
        Assert.Null(m_Domain.Delegates.Convert((Action<int>)(_ => { }), typeof(IntFloatPredicate)));
        // A callback that already has the wanted type is returned as the same instance, with no
        // converter registered for it.
        Assert.Same(generic, m_Domain.Delegates.Convert(generic, typeof(Func<int, float, bool>)));
        Assert.Equal(new[] { typeof(IntFloatPredicate), typeof(Comparison<string>) }, m_Domain.Delegates.ConverterTypes);
    }
}
