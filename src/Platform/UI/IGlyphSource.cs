namespace Quenby.Platform.UI;

/// <summary>
/// A renderer whose font holds only the characters asked for: the UI names every text it is about
/// to draw, then commits, so the font is rebuilt at most once per frame and before any text is drawn.
/// </summary>
public interface IGlyphSource
{
    void Require(string text);

    void Commit();
}
