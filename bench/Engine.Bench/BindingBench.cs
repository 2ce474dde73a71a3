/*
 * Measures a write to a view context's property whose text is bound to it, against a direct write
 * to a text with no binding. Setup builds a canvas with a view holding the data context and two
 * bound texts, and runs two frames before measuring. The benchmarks then write through the kept
 * context and text, sharing one counter so successive values differ.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Binding;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Bench;

/// <summary>A bound property changes and its text shows the new value: a string as it is, a number through a format; the plain field write as the peer.</summary>
[MemoryDiagnoser]
public class BindingBench
{
    private HeadlessHost m_Host = null!;
    private ViewContext m_Context = null!;
    private UIText m_Plain = null!;
    private int m_Turn;

    public sealed class ViewContext : BindingContext
    {
        public readonly BindableProperty<string> Title = new("");
        public readonly BindableProperty<int> Gold = new(0);
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var view = new SceneObject("View");
        view.Transform.SetParent(canvas.Transform, false);
        view.AddComponent<UIRect>().Size = new Vector2(400, 400);
        var holder = view.AddComponent<DataContext>();
        Bound(view, "Title", "");
        Bound(view, "Gold", "{0} G");
        m_Plain = new SceneObject("Plain").AddComponent<UIText>();
        m_Context = new ViewContext();
        holder.Context = m_Context;
        m_Host.RunFrames(2);
    }

    private static void Bound(SceneObject view, string path, string format)
    {
        // The text hangs below the view, the object that carries the data context, and is added
        // before its binding.
        var obj = new SceneObject(path);
        obj.Transform.SetParent(view.Transform, false);
        obj.AddComponent<UIText>();
        var binding = obj.AddComponent<TextBinding>();
        binding.Path = path;
        binding.Format = format;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    private static readonly string[] s_Titles = ["勇者", "Người chơi"];

    /// <summary>
    /// The lowest bit of the counter alternates the index: turn 1 picks entry 1, turn 2 entry 0. It
    /// stays 0 or 1 even after the counter wraps to negative.
    /// </summary>
    [Benchmark]
    public void StringPropertyToText() => m_Context.Title.Value = s_Titles[++m_Turn & 1];

    [Benchmark]
    public void FormattedNumberToText() => m_Context.Gold.Value = ++m_Turn;

    [Benchmark(Baseline = true)]
    public void TextFieldWrite() => m_Plain.Text = s_Titles[++m_Turn & 1];
}
