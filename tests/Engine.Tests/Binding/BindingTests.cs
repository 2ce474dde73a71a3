/*
 * Checks data binding from both ends: values of a context must show in the UI components of a
 * view, and slider moves and taps must reach the context. The constructor builds one view with a
 * DataContext at its root and a binding on each child, but assigns no context. Each test then sets
 * Context, which starts the binding, and changes values or taps to see what follows. xUnit makes a
 * new instance per test, so the view is never shared between tests.
 */
using System.Numerics;
using Engine.Binding;
using Engine.Core;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Binding;

public sealed class BindingTests : UIFixture
{
    /// <summary>
    /// The bound members are partly fields and partly a property (Health), so the tests cover the
    /// lookup of both kinds by path. Calls records the order of the callbacks.
    /// </summary>
    private sealed class HeroContext : BindingContext
    {
        public readonly BindableProperty<string> Name = new("勇者");
        public readonly BindableProperty<int> Gold = new(5);
        public readonly BindableProperty<bool> Poisoned = new(false);
        public BindableProperty<float> Health { get; } = new(0.5f);
        public readonly BindableProperty<Sprite?> Icon = new(null);
        public readonly List<string> Calls = new();
        public void Heal() => Calls.Add("heal");
        public override void ItemObjectInit() => Calls.Add("init");
        public override void RefreshAfterItemObjectBind() => Calls.Add($"refresh {Name.Value}");
    }

    private readonly SceneObject m_View;
    private readonly UIText m_Name, m_Gold;
    private readonly SceneObject m_PoisonIcon;
    private readonly Slider m_Health;
    private readonly Button m_HealButton;
    private readonly UIImage m_Icon;

    public BindingTests()
    {
        var canvas = MakeCanvas();
        m_View = MakeRect(canvas.Transform, "HeroView", Vector2.Zero, new Vector2(400, 400)).SceneObject;
        m_View.AddComponent<DataContext>();
        // The binding is added before the UIText it writes to, so it has to cope with a target
        // that arrives later, as long as that is before the context is set.
        m_Name = Bound<TextBinding>("NameText", "Name").SceneObject.AddComponent<UIText>();
        var gold = Bound<TextBinding>("GoldText", "Gold");
        gold.Format = "{0:N0} G";
        m_Gold = gold.SceneObject.AddComponent<UIText>();
        m_PoisonIcon = Bound<VisibilityBinding>("Poison", "Poisoned").SceneObject;
        var healthObject = MakeRect(m_View.Transform, "Health", new Vector2(0, 100), new Vector2(200, 20)).SceneObject;
        m_Health = healthObject.AddComponent<Slider>();
        healthObject.AddComponent<SliderBinding>().Path = "Health";
        var (button, _) = MakeButton(m_View.Transform, "Heal", new Vector2(200, 200), new Vector2(100, 100));
        m_HealButton = button;
        button.SceneObject.AddComponent<ClickBinding>().Path = "Heal";
        m_Icon = Bound<ImageBinding>("Icon", "Icon").SceneObject.AddComponent<UIImage>();
    }

    /// <summary>
    /// The path is set only after AddComponent returns, so a binding added to a view that already
    /// has a context must also pick up a path that comes late.
    /// </summary>
    private T Bound<T>(string name, string path) where T : ViewBinding, new()
    {
        var binding = MakeRect(m_View.Transform, name, Vector2.Zero, new Vector2(100, 30)).SceneObject.AddComponent<T>();
        binding.Path = path;
        return binding;
    }

    [Fact]
    public void AContextShowsItsValuesAndEveryChangeReachesItsView()
    {
        var hero = new HeroContext();
        m_View.GetComponent<DataContext>()!.Context = hero;
        // The refresh entry carries the name, which shows that the context's values were readable
        // when the callback ran, after init.
        Assert.Equal(["init", "refresh 勇者"], hero.Calls);
        Assert.Equal("勇者", m_Name.Text);
        Assert.Equal("5 G", m_Gold.Text);
        // The binding sits on the very object it hides, so it must still hear the later change to
        // true while that object is inactive.
        Assert.False(m_PoisonIcon.ActiveSelf);
        Assert.Equal(0.5f, m_Health.Value);

        hero.Name.Value = "Người chơi";
        hero.Gold.Value = 12345;
        hero.Poisoned.Value = true;
        hero.Health.Value = 0.25f;
        Assert.Equal("Người chơi", m_Name.Text);
        // N0 groups thousands and drops decimals, so 12345 becomes "12,345" while 5 above stayed
        // "5".
        Assert.Equal("12,345 G", m_Gold.Text);
        Assert.True(m_PoisonIcon.ActiveSelf);
        Assert.Equal(0.25f, m_Health.Value);

        var fishing = Sprite.Whole(new Engine.Rendering.Texture(8, 8) { Name = "IC_034" });
        hero.Icon.Value = fishing;
        Assert.Same(fishing, m_Icon.Sprite);
        hero.Icon.Value = null;
        Assert.Null(m_Icon.Sprite);

        m_Health.SetValue(0.75f);                       // the player's side writes back
        Assert.Equal(0.75f, hero.Health.Value);
        // The point lies within the button made at (200, 200) with size (100, 100).
        Tap(250, 250);
        Assert.Contains("heal", hero.Calls);
    }

    [Fact]
    public void ANewContextLetsGoOfTheOldOne()
    {
        var first = new HeroContext();
        var holder = m_View.GetComponent<DataContext>()!;
        holder.Context = first;
        var second = new HeroContext();
        second.Name.Value = "Hero";
        holder.Context = second;
        // Changed after the switch: a subscription left on the old context would now overwrite
        // "Hero" with "stale".
        first.Name.Value = "stale";
        Tap(250, 250);
        Assert.Equal("Hero", m_Name.Text);
        Assert.DoesNotContain("heal", first.Calls);
        Assert.Contains("heal", second.Calls);

        // A binding added to a bound view binds at once.
        var late = Bound<TextBinding>("Late", "Name").SceneObject.AddComponent<UIText>();
        m_Host.RunFrame();
        second.Name.Value = "Late hero";
        Assert.Equal("Late hero", late.Text);
    }

    [Fact]
    public void AMissingPropertyOrMethodIsLoggedAndTheRestStillBinds()
    {
        // The misspelled path matches no member of HeroContext. This binding joins the
        // constructor's good ones, so the test can tell one failed binding from a whole view that
        // failed.
        Bound<TextBinding>("Typo", "Nmae");
        var logged = new List<string>();
        // Attached before the context is assigned, so that messages logged during the assignment
        // are caught.
        World.Log.MessageLogged += e => logged.Add(e.Message);
        var hero = new HeroContext();
        m_View.GetComponent<DataContext>()!.Context = hero;
        Assert.Contains(logged, m => m.Contains("\"Nmae\""));
        hero.Name.Value = "ok";
        Assert.Equal("ok", m_Name.Text);
    }
}
