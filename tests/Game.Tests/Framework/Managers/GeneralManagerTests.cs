/*
 * Tests how GeneralManager finds, creates, orders and looks up managers, using made-up classes in
 * place of the game's own. A test first sets SystemTypes and, if wanted, ScriptDomain, then calls
 * InitManager, and only then runs operations or lookups, because registration happens once. The
 * system fixtures and the script adaptor write each call into the shared list s_Calls, so its
 * order shows which managers were reached and when. FakeDomain plays the script side: it decides
 * which types are script types and wraps them in FakeAdaptor. Errors and warnings are read from
 * the recorded log.
 */
using Engine.Diagnostics;
using GameFramwork;

namespace Game.Tests.Framework.Managers;

[Collection("GameStatics")]
public sealed class GeneralManagerTests : HostedTest
{
    /// <summary>
    /// Static because GeneralManager creates the managers itself and they have no link to the test
    /// instance. The constructor empties it, as xunit makes a new instance for each test.
    /// </summary>
    private static readonly List<string> s_Calls = new();

    public GeneralManagerTests() => s_Calls.Clear();

    // ---- system-side fixtures ---------------------------------------------------------------------------

    public class Recording : IManager
    {
        /// <summary>
        /// GetType gives the runtime class, so an Alpha writes "Alpha.Initialize" although the
        /// method is inherited.
        /// </summary>
        public void Initialize() => s_Calls.Add(GetType().Name + ".Initialize");

        public void UnInitialize() => s_Calls.Add(GetType().Name + ".UnInitialize");

        public void RegistNetHandler() => s_Calls.Add(GetType().Name + ".RegistNetHandler");
    }

    public sealed class Alpha : Recording;

    public sealed class Beta : Recording;

    public sealed class Gamma : Recording;

    public interface IOtherManager : IManager;

    public abstract class AbstractManager : Recording;

    /// <summary>
    /// Has no manager interface, so the walk over the system types must pass it by.
    /// </summary>
    public sealed class NotAManager;

    public sealed class Throwing : Recording
    {
        public Throwing() => throw new InvalidOperationException("no");
    }

    public sealed class FailingInit : IManager
    {
        public void Initialize() => throw new InvalidOperationException("init failed");

        public void UnInitialize() { }

        public void RegistNetHandler() { }
    }

    /// <summary>Stands for a script object; it cannot be made without one.</summary>
    public sealed class FakeAdaptor(string name) : IManager
    {
        public string Name { get; } = name;

        public void Initialize() => s_Calls.Add("script " + Name + ".Initialize");

        public void UnInitialize() => s_Calls.Add("script " + Name + ".UnInitialize");

        public void RegistNetHandler() => s_Calls.Add("script " + Name + ".RegistNetHandler");
    }

    /// <summary>
    /// Nesting gives a second class with the simple name Alpha but a different type, for the tests
    /// of duplicate names and of lookup by name.
    /// </summary>
    public static class Other
    {
        public sealed class Alpha : Recording;
    }

    // ---- script-side fixtures: types the fake domain calls its own ------------------------------------------

    public static class Script
    {
        /// <summary>
        /// Shares its simple name with the system Beta, which lets it take that one's place. The
        /// script classes do not implement IManager; the domain vouches for them through
        /// GetSystemType.
        /// </summary>
        public sealed class Beta;

        public sealed class Delta;

        public sealed class Broken;

        public sealed class Refused;

        public abstract class Abstract;

        internal sealed class Hidden;

        public sealed class View;
    }

    private sealed class FakeDomain : IScriptManagerDomain
    {
        public List<Type> Types { get; } = new();

        public Type? ManagerAdaptorType => typeof(FakeAdaptor);

        public IEnumerable<Type> LoadedTypes => Types;

        /// <summary>
        /// Being nested in Script is what makes a type a script type here, so the system Alpha is
        /// refused even when it appears among the loaded types.
        /// </summary>
        public bool IsScriptType(Type type) => type.DeclaringType == typeof(Script);

        /// <summary>
        /// View maps to object instead of the adaptor, which marks it as a script class that is not
        /// a manager.
        /// </summary>
        public Type? GetSystemType(Type scriptType) => scriptType == typeof(Script.View) ? typeof(object) : typeof(FakeAdaptor);

        /// <summary>
        /// Covers three outcomes: Broken throws, Refused gives null, and the rest get an adaptor
        /// carrying the script class's name.
        /// </summary>
        public IManager? CreateManager(Type scriptType) =>
            scriptType == typeof(Script.Broken) ? throw new InvalidOperationException("ctor failed")
            : scriptType == typeof(Script.Refused) ? null
            : new FakeAdaptor(scriptType.Name);
    }

    /// <summary>
    /// Replaces the source of system types with a fixed list, in the given order. It has to run
    /// before InitManager to have an effect.
    /// </summary>
    private static void UseSystemTypes(params Type[] types) => GeneralManager.SystemTypes = () => types;

    // ---- tests -----------------------------------------------------------------------------------------

    [Fact]
    public void SystemManagersRegisterInDeclarationOrderSkippingWhatIsNotAConcreteManager()
    {
        // Four of the eight qualify. The interface, the abstract class and NotAManager are no
        // concrete managers, and FakeAdaptor is left out because the domain names it as its
        // adaptor type. Recording is concrete itself, so it stays.
        UseSystemTypes(typeof(Gamma), typeof(IOtherManager), typeof(AbstractManager), typeof(NotAManager),
            typeof(Alpha), typeof(FakeAdaptor), typeof(Recording), typeof(Beta));
        GeneralManager.ScriptDomain = new FakeDomain();

        GeneralManager.InitManager(false);
        GeneralManager.Initialize();

        Assert.Equal(new[] { "Gamma", "Alpha", "Recording", "Beta" }, GeneralManager.ManagerNames);
        Assert.Equal(new[] { "Gamma.Initialize", "Alpha.Initialize", "Recording.Initialize", "Beta.Initialize" }, s_Calls);
        Assert.DoesNotContain(Logged, e => e.Severity >= LogSeverity.Warning);
    }

    [Fact]
    public void EachOperationReachesEveryManagerInOrder()
    {
        UseSystemTypes(typeof(Alpha), typeof(Beta));
        GeneralManager.InitManager(false);

        GeneralManager.UnInitialize();
        GeneralManager.RegistNetHandler();

        Assert.Equal(new[] { "Alpha.UnInitialize", "Beta.UnInitialize", "Alpha.RegistNetHandler", "Beta.RegistNetHandler" }, s_Calls);
    }

    [Fact]
    public void ScriptManagerNamedLikeASystemOneTakesItsPlace()
    {
        UseSystemTypes(typeof(Alpha), typeof(Beta), typeof(Gamma));
        var domain = new FakeDomain();
        // Beta is found second but keeps the system Beta's slot, number 2 of 3, while Delta has no
        // namesake and goes to the end.
        domain.Types.AddRange([typeof(Script.Delta), typeof(Script.Beta)]);
        GeneralManager.ScriptDomain = domain;

        GeneralManager.InitManager(false);
        GeneralManager.Initialize();

        Assert.Equal(new[] { "Alpha", "Beta", "Gamma", "Delta" }, GeneralManager.ManagerNames);
        Assert.Equal(new[] { "Alpha.Initialize", "script Beta.Initialize", "Gamma.Initialize", "script Delta.Initialize" }, s_Calls);
    }

    [Fact]
    public void ScriptTypesThatAreNotPublicConcreteScriptManagersAreLeftOut()
    {
        // No system types at all, so any name registered below must come from the script side.
        UseSystemTypes();
        var domain = new FakeDomain();
        // Each of the first six fails in its own way: abstract, not public, not a manager, not a
        // script type, constructor throws, creation refused. Delta comes last to show that the
        // walk goes on after them.
        domain.Types.AddRange([typeof(Script.Abstract), typeof(Script.Hidden), typeof(Script.View), typeof(Alpha),
            typeof(Script.Broken), typeof(Script.Refused), typeof(Script.Delta)]);
        GeneralManager.ScriptDomain = domain;

        GeneralManager.InitManager(false);

        Assert.Equal(new[] { "Delta" }, GeneralManager.ManagerNames);
        // Only the one whose construction failed is worth a message.
        Assert.Contains("Broken", Assert.Single(Messages(LogSeverity.Error)));
    }

    [Fact]
    public void SecondCallDoesNothingEvenWithNewScriptTypes()
    {
        UseSystemTypes(typeof(Alpha));
        var domain = new FakeDomain();
        GeneralManager.ScriptDomain = domain;
        GeneralManager.InitManager(false);
        var first = GeneralManager.GetManager(typeof(Alpha));

        domain.Types.Add(typeof(Script.Delta));
        UseSystemTypes(typeof(Alpha), typeof(Beta));
        // Neither the new types nor the argument true makes the registry build itself again.
        GeneralManager.InitManager(true);

        Assert.Equal(new[] { "Alpha" }, GeneralManager.ManagerNames);
        Assert.Same(first, GeneralManager.GetManager(typeof(Alpha)));
    }

    [Fact]
    public void DuplicateSystemNameStopsRegistrationWithAnError()
    {
        // The second Alpha ends registration: Beta, later in the list, and Delta from the domain
        // are both missing, while the first Alpha stays.
        UseSystemTypes(typeof(Alpha), typeof(Other.Alpha), typeof(Beta));
        var domain = new FakeDomain();
        domain.Types.Add(typeof(Script.Delta));
        GeneralManager.ScriptDomain = domain;

        GeneralManager.InitManager(false);

        Assert.Equal(new[] { "Alpha" }, GeneralManager.ManagerNames);
        Assert.Contains("Alpha", Assert.Single(Messages(LogSeverity.Error)));
    }

    [Fact]
    public void SystemManagerThatCannotBeCreatedIsSkippedWithAnError()
    {
        UseSystemTypes(typeof(Alpha), typeof(Throwing), typeof(FakeAdaptor), typeof(Beta));

        GeneralManager.InitManager(false);

        // Without a domain nothing says which class stands for script managers, so the adaptor is tried too.
        Assert.Equal(new[] { "Alpha", "Beta" }, GeneralManager.ManagerNames);
        var errors = Messages(LogSeverity.Error).ToList();
        // One error is for Throwing, the other for FakeAdaptor, whose only constructor demands a
        // name.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.Contains(nameof(Throwing)) && m.Contains("no"));
        Assert.Single(Messages(LogSeverity.Warning)); // no script domain
    }

    [Fact]
    public void FailingManagerDoesNotKeepTheOthersFromStarting()
    {
        UseSystemTypes(typeof(FailingInit), typeof(Alpha));
        GeneralManager.InitManager(false);

        GeneralManager.Initialize();

        // FailingInit records nothing itself, so the single entry shows that Alpha, next in order,
        // was still started.
        Assert.Equal(new[] { "Alpha.Initialize" }, s_Calls);
        Assert.Contains("init failed", Assert.Single(Messages(LogSeverity.Error)));
    }

    [Fact]
    public void LookupsByClass()
    {
        UseSystemTypes(typeof(Alpha), typeof(Beta));
        var domain = new FakeDomain();
        domain.Types.Add(typeof(Script.Beta));
        GeneralManager.ScriptDomain = domain;
        GeneralManager.InitManager(false);

        Assert.IsType<Alpha>(GeneralManager.GetManager(typeof(Alpha)));
        Assert.IsType<Alpha>(ManagerHelper.GetManager<Alpha>());
        // Looked up by simple name: another class of the same name finds the registered one.
        Assert.IsType<Alpha>(GeneralManager.GetManager(typeof(Other.Alpha)));
        Assert.Null(GeneralManager.GetManager(typeof(Gamma)));
        Assert.Null(GeneralManager.GetManager(null));
        Assert.Null(ManagerHelper.GetManager<Gamma>());
        // Must stand before the typed lookups below. Finding no manager is silent, whereas finding
        // one of another class under the same name gives null and logs an error.
        Assert.Empty(Logged);

        // "Beta" is now the script manager's adaptor, not a system Beta; "Alpha" is not an Other.Alpha.
        Assert.Null(ManagerHelper.GetManager<Beta>());
        Assert.Null(ManagerHelper.GetManager<Other.Alpha>());
        Assert.Equal(2, Messages(LogSeverity.Error).Count());
    }

    [Fact]
    public void TheSystemsOwnClassesWalkCleanly()
    {
        // SystemTypes is left at its default here, so the real classes are walked instead of
        // fixtures.
        GeneralManager.ScriptDomain = new FakeDomain();

        GeneralManager.InitManager(false);

        Assert.DoesNotContain(Logged, e => e.Severity >= LogSeverity.Warning);
    }

    [Fact]
    public void ResetEmptiesTheRegistry()
    {
        UseSystemTypes(typeof(Alpha));
        GeneralManager.InitManager(false);

        GameStatics.Reset();

        Assert.Empty(GeneralManager.ManagerNames);
        Assert.Null(GeneralManager.ScriptDomain);
    }
}
