using System.Drawing;
using System.Globalization;
using System.Numerics;
using Quenby.Platform.Runtime;

namespace Quenby.Game;

/// <summary>
/// The on-screen error window of phone builds: <see cref="Debugger"/> collects lines into
/// <see cref="errorInfoList"/>, and an object carrying this component draws buttons to open and
/// clear it, and the list in a draggable, scrolling window.
/// </summary>
public sealed class DebugMgr : SingletonMono<DebugMgr>
{
    /// <summary>The error window is open.</summary>
    public static bool DebugInfo;

    /// <summary>How many times <see cref="Switch"/> opened the window.</summary>
    public static int DebugCount;

    /// <summary>The collected lines, oldest first.</summary>
    public static readonly List<string> errorInfoList = new();

    public RectangleF errorInfoWindowRect = new(80, 20, 800, 2000);
    public Vector2 errorInfoPos;

    // The window's content is drawn through a callback; it is made once so a pass allocates nothing.
    private readonly Action<int> _drawWindow;
    private IDebugGui? _gui;

    public DebugMgr() => _drawWindow = DrawWindow;

    public static void Log(string str) => errorInfoList.Add(str);

    /// <summary>Opens or closes the window; each opening starts a fresh list headed by the opening's number.</summary>
    public static void Switch()
    {
        DebugInfo = !DebugInfo;
        if (!DebugInfo) return;
        DebugCount++;
        errorInfoList.Clear();
        errorInfoList.Add(DebugCount.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnGui()
    {
        var gui = Engine.Current.GetService<IDebugGui>();
        if (gui is not null) DrawGui(gui);
    }

    /// <summary>One pass of the window's immediate-mode drawing.</summary>
    internal void DrawGui(IDebugGui gui)
    {
        gui.Space(40);
        if (gui.Button("ShowError")) DebugInfo = !DebugInfo;
        else if (gui.Button("Clear")) errorInfoList.Clear();
        if (!DebugInfo) return;
        _gui = gui;
        try { errorInfoWindowRect = gui.Window(1, errorInfoWindowRect, "Debug Error Window", _drawWindow); }
        finally { _gui = null; }
    }

    private void DrawWindow(int id)
    {
        var gui = _gui;
        if (gui is null) return;
        errorInfoPos = gui.BeginScrollView(errorInfoPos, 800, 600, alwaysShowHorizontal: false, alwaysShowVertical: true);
        gui.Space(30);
        for (int i = 0; i < errorInfoList.Count; i++) gui.Label(errorInfoList[i], 800);
        gui.EndScrollView();
    }

    internal static void ResetClassState()
    {
        DebugInfo = false;
        DebugCount = 0;
        errorInfoList.Clear();
    }
}
