/*
 * Builds a fixed grid of widgets under one canvas and measures it in two ways: the UI pass alone,
 * called directly on the UI system, and a whole host step. Run builds the tree through Child, sets
 * the pointer and steps once before measuring, so the first frame's work stays out of the figures.
 * The tree is not changed after that, which is why both byte counts are expected to be zero.
 */
using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Bench;

/// <summary>
/// A screen of 200 widgets (panels, pictures with fills, texts, buttons) laid out, hit-tested at
/// the pointer and drawn each frame, headless, through the counting renderer.
/// </summary>
public sealed class UIBench : IBenchSection
{
    public string Name => "ui";

    public void Run(BenchTable table)
    {
        using var host = new HeadlessHost(1f / 60f, 540, 960);
        UIComponents.Register();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var ui = UISystem.For(host.Engine);
        // Set before the first step, so that drawing goes to this renderer from the start.
        ui.Renderer = new CountingUIRenderer();
        host.RunDrawLayers = true;

        int widgets = 0;
        for (int row = 0; row < 20; row++)
        {
            // Rows are 95 apart and 90 high, which leaves a gap of 5; y runs from 900 down to
            // -905.
            var panel = Child(canvas, $"Row{row}", new Vector2(1000, 90), new Vector2(0, 900 - row * 95));
            panel.AddComponent<Image>().Color = new Quenby.Platform.Rgba(0.2f, 0.25f, 0.4f);
            widgets++;
            for (int col = 0; col < 3; col++)
            {
                var pic = Child(panel, $"Icon{col}", new Vector2(80, 80), new Vector2(-450 + col * 100, 0));
                var img = pic.AddComponent<Image>();
                // Columns 0 and 1 fill horizontally and column 2 radially; at 0.7 the fill is
                // partial in both methods.
                img.fillMethod = col == 2 ? FillMethod.Radial360 : FillMethod.Horizontal;
                img.fillAmount = 0.7f;
                widgets++;
            }
            var label = Child(panel, "Text", new Vector2(400, 80), new Vector2(0, 0));
            label.AddComponent<Text>().text = $"第 {row + 1} 行 · row {row + 1}";
            widgets++;
            for (int b = 0; b < 5; b++)
            {
                var button = Child(panel, $"Btn{b}", new Vector2(60, 60), new Vector2(240 + b * 60, 0));
                button.AddComponent<Image>();
                button.AddComponent<Button>();
                // Each row adds 1 panel, 3 pictures, 1 text and 5 buttons, so 20 rows give 200.
                widgets++;
            }
        }

        host.Pointer(new Vector2(270, 480), false);
        host.Step();
        // Layout comes first because the hit test and the drawing depend on where the widgets are
        // placed. The point matches the one given to the host, the middle of the 540 x 960 screen.
        void Frame()
        {
            ui.Layout();
            ui.HitTest(new Vector2(270, 480));
            ui.Draw(ui.ActiveRenderer);
        }
        double ms = BenchTable.MedianMs(Frame, callsPerRound: 500);
        double bytes = BenchTable.BytesPerCall(Frame, calls: 2000);
        double frameBytes = BenchTable.BytesPerCall(host.Step, calls: 2000);
        table.Add(Name, $"{widgets} widgets: layout + hit test + draw, ms", ms.ToString("0.0000"), "< 1", ms < 1.0);
        table.Add(Name, $"{widgets} widgets: bytes per UI pass", bytes.ToString("0.0"), "0", bytes == 0);
        table.Add(Name, $"{widgets} widgets: bytes per whole frame", frameBytes.ToString("0.0"), "0", frameBytes == 0);
    }

    /// <summary>
    /// Attaches the object to its parent before placing it, so the position is an offset within
    /// that parent: the icons, text and buttons are placed relative to their row's panel.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), size, position);
        return go;
    }
}
