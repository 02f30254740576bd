using Raylib_cs;

namespace FlipRider.Desktop;

/// <summary>Makes and closes the one window; Raylib's in the game, a stand-in in tests.</summary>
internal interface IWindowMaker
{
    /// <summary>
    /// Makes the window with these flags; false when it is not ready to draw in (the display answered,
    /// but no window or drawing context could be made). Nothing may draw after a false.
    /// </summary>
    bool TryMake(int width, int height, string title, ConfigFlags flags);

    void Close();
}
