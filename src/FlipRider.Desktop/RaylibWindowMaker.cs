using Raylib_cs;

namespace FlipRider.Desktop;

internal sealed class RaylibWindowMaker : IWindowMaker
{
    public static readonly RaylibWindowMaker Instance = new();

    private RaylibWindowMaker()
    {
    }

    public bool TryMake(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);

        // A window without a current context reads no renderer; drawing into it would crash.
        return Raylib.IsWindowReady() && GraphicsDriver.RendererName() != null;
    }

    public void Close()
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }
}
