using Engine.Binding;

namespace GameScriptFixture;

/// <summary>A script context: a property for the view, one context operation of its own (which calls the system's),
/// and none for the other.</summary>
public sealed class HeroContext : BindingContext
{
    public readonly BindableProperty<string> Title = new("勇者");

    public new void ItemObjectInit()
    {
        Journal.Add("HeroContext.ItemObjectInit");
        base.ItemObjectInit();
    }
}
