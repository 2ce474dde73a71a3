/*
 * Covers components whose behaviour comes from a class in the script assembly: created from a
 * template, copied, added by script code or added through the AddComponent redirection. In each
 * case the test compares the component found on the object with its ILInstance, and reads the
 * script's own notes from Journal or its fields by reflection. Templates are parsed from inline
 * JSON and instantiated on the host of the base class, whose frames the tests run by hand.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.ScriptBridge;

[Collection("GameStatics")]
public sealed class ScriptComponentTests : ScriptBridgeTest
{
    public ScriptComponentTests() => InitScripts();

    /// <summary>
    /// With two dollar signs only doubled braces are interpolated and single ones stay JSON. The
    /// fields argument goes in unquoted, so it must be a whole JSON object, "{}" when there is
    /// nothing to set.
    /// </summary>
    private static ObjectTemplate Template(string type, string fields) => ObjectTemplate.Parse(
        $$"""{ "name": "T", "components": [ { "type": "{{type}}", "fields": {{fields}} } ] }""", "t.json");

    /// <summary>
    /// The script type is known only by name at run time, so its public Frames field is read by
    /// reflection.
    /// </summary>
    private int FramesOf(object spinner) => (int)ScriptType("Spinner").GetField("Frames")!.GetValue(spinner)!;

    [Fact]
    public void TemplateNamingAScriptClassRunsItsCreationBeforeTheFirstFrameAndItsFrameEveryFrame()
    {
        var obj = Template("GameFramwork.ILBehaviour", """{ "ILClassName": "GameScriptFixture.Spinner" }""").Instantiate()!;

        // Created inside the instantiate, before any frame.
        Assert.Equal(new[] { "Spinner.OnCreate frames=0" }, Journal);
        // Taken before any frame, so the later checks can show that the same object is still in
        // place after three frames.
        var script = obj.GetComponent<ILBehaviour>()!.ILInstance!;
        Assert.Same(ScriptType("Spinner"), script.GetType());

        Host.RunFrames(3);

        Assert.Equal(new[] { "Spinner.OnCreate frames=0", "Spinner.OnFirstFrame" }, Journal);
        // OnCreate noted frames=0 and three frames were run, so the count is exactly 3: the first
        // frame counts too and creation does not.
        Assert.Equal(3, FramesOf(script));
        // The script object is the one component left on the object, and is its own script object.
        var component = Assert.Single(obj.Components, c => c is ILBehaviour);
        Assert.Same(script, component);
        Assert.Same(script, ((ILBehaviour)component).ILInstance);
        Assert.Equal("GameScriptFixture.Spinner", ((ILBehaviour)component).ILClassName);
    }

    [Fact]
    public void ScriptComponentNamedByItsOwnClassIsItsOwnScriptObjectAndCopiesStayThemselves()
    {
        var obj = Template("GameScriptFixture.Spinner", "{}").Instantiate()!;
        var spinner = obj.GetComponent<ILBehaviour>()!;
        // The template names the script class directly, without ILBehaviour and ILClassName, and
        // the component is still its own script object.
        Assert.Same(spinner, spinner.ILInstance);

        // Copied before any frame runs, so the copy lives through both frames below and must count
        // 2 by itself.
        var copy = Instantiator.Instantiate(obj)!;
        Host.RunFrames(2);

        var copied = copy.GetComponent<ILBehaviour>()!;
        Assert.NotSame(spinner, copied);
        // A copy that kept the source's ILInstance reference would drive the original's script; it
        // must point to itself.
        Assert.Same(copied, copied.ILInstance);
        Assert.Equal(2, FramesOf(copied));
        // One creation for the original and one for the copy.
        Assert.Equal(2, Journal.Count(l => l.StartsWith("Spinner.OnCreate")));
    }

    [Fact]
    public void SceneSettingsReachTheScriptBeforeItsCreation()
    {
        // SkyScript writes the sky box name it sees in OnCreate, so "Dusk" in the journal proves
        // that the field was set before the creation ran.
        Template("GameFramwork.ILSceneBehaviour",
            """{ "ILClassName": "GameScriptFixture.SkyScript", "SkyBoxName": "Dusk" }""").Instantiate();

        Assert.Equal(new[] { "SkyScript.OnCreate Dusk" }, Journal);
    }

    /// <summary>
    /// The first message says that no il class name was filled in, the second that the named class
    /// was not found. Both begin with "T(Clone)", the name the template "T" gives its instance.
    /// </summary>
    [Theory]
    [InlineData("", "T(Clone) :  ILBehaviour  : 未填写il类名")]
    [InlineData("GameScriptFixture.Nobody", "T(Clone)  找不到热更类:    GameScriptFixture.Nobody")]
    public void MissingOrUnknownClassNameFailsTheCreation(string name, string message)
    {
        var obj = Template("GameFramwork.ILBehaviour", $$"""{ "ILClassName": "{{name}}" }""").Instantiate()!;
        Host.RunFrames(2);

        // Exactly one exception over the instantiate and two frames: the failed creation is not
        // tried again in each frame. The object and its ILBehaviour remain, with a null
        // ILInstance.
        var failure = Assert.Single(Logged, e => e.Severity == LogSeverity.Exception);
        Assert.Contains(message, failure.Message);
        Assert.Null(obj.GetComponent<ILBehaviour>()!.ILInstance);
    }

    [Fact]
    public void ScriptAddingItsOwnComponentClassGetsItsScriptObject()
    {
        var target = new SceneObject("target");

        // AddSpinner is static, hence the null target; it adds the component from inside script
        // code and returns what that code received.
        var added = ScriptType("Builder").GetMethod("AddSpinner")!.Invoke(null, new object[] { target })!;

        var carried = target.GetComponent<ILBehaviour>()!;
        Assert.Same(added, carried.ILInstance);
        Assert.Same(added, carried);
        Assert.Equal(new[] { "Spinner.OnCreate frames=0" }, Journal);
        // These statics outlive the call, so they must be null afterwards; a leftover would still
        // be there when the next component is created.
        Assert.Null(ILRegister.__ILMonoName__Internal__);
        Assert.Null(ILRegister.__mono_instance_internal__);
    }

    [Fact]
    public void AddComponentRedirectionHandsBackTheScriptObjectOrTheSystemComponent()
    {
        var target = new SceneObject("target");
        // Closes the generic AddComponent over a script type and a system type, so the redirection
        // can be invoked directly without script code making the call.
        var addSpinner = ILRegister.AddComponentDefinition.MakeGenericMethod(ScriptType("Spinner"));
        var addLoader = ILRegister.AddComponentDefinition.MakeGenericMethod(typeof(ILLoader));

        Assert.True(Domain.Redirections.TryInvoke(Domain, addSpinner, target, Array.Empty<object?>(), out var script));
        Assert.True(Domain.Redirections.TryInvoke(Domain, addLoader, target, Array.Empty<object?>(), out var loader));

        Assert.Same(ScriptType("Spinner"), script!.GetType());
        Assert.Same(script, target.GetComponent<ILBehaviour>()!.ILInstance);
        Assert.Same(target.GetComponent<ILLoader>(), loader);
        // The redirection was given only the type, so the class name on the component has to come
        // from that type's full name.
        Assert.Equal("GameScriptFixture.Spinner", target.GetComponent<ILBehaviour>()!.ILClassName);
    }

    [Fact]
    public void PointerClicksReachTheScript()
    {
        var obj = Template("GameFramwork.ILBehaviourPointerClickHandler",
            """{ "ILClassName": "GameScriptFixture.Clicker" }""").Instantiate()!;
        var script = obj.GetComponent<ILBehaviourPointerClickHandler>()!.ILInstance!;
        var lastClick = ScriptType("Clicker").GetField("LastClick")!;

        // In the frame of its creation and after it, whichever component the UI finds.
        foreach (var frames in new[] { 0, 1 })
        {
            // The first pass runs zero frames, so its click arrives before the script's first
            // frame; the second pass clicks one frame later.
            Host.RunFrames(frames);
            // A new event object in each pass, so the check below cannot be met by the click of
            // the pass before.
            var click = new Engine.UI.PointerEventData();
            obj.GetComponent<Engine.UI.IPointerClickHandler>()!.OnPointerClick(click);
            Assert.Same(click, lastClick.GetValue(script));
        }
        Assert.Same(script, obj.GetComponent<Engine.UI.IPointerClickHandler>());
    }
}
