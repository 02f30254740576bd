using System.Runtime.InteropServices;
using FlipRider.Desktop;
using FlipRider.Desktop.Drawing;

namespace FlipRider.Game.Tests;

/// <summary>The desktop host's own machinery that needs no window: the texture budget and the library symbol reader.</summary>
public sealed class DesktopDeviceTests
{
    [Fact(DisplayName = "Over budget, the least recently drawn textures go first and none drawn this frame goes")]
    public void BudgetEvictsLeastRecentlyUsed()
    {
        var budget = new LruBudget<string>(maxBytes: 100);
        budget.Add("sky", 40);
        budget.NextFrame();
        budget.Add("hills", 40);
        budget.NextFrame();
        budget.Touch("sky");
        budget.Add("bike", 40);

        // 120 of 100: hills was drawn longest ago; sky and bike are on screen this frame.
        Assert.True(budget.TryPickVictim(out var first));
        Assert.Equal("hills", first);
        budget.Remove(first);
        Assert.False(budget.TryPickVictim(out _));
        Assert.Equal(80, budget.Bytes);

        // Everything over budget is on screen: nothing may go, however far over.
        budget.Add("panel", 90);
        Assert.False(budget.TryPickVictim(out _));

        budget.NextFrame();
        budget.Touch("panel");
        var victims = new List<string>();
        while (budget.TryPickVictim(out var v))
        {
            victims.Add(v);
            budget.Remove(v);
        }

        Assert.Equal(["bike", "sky"], victims.Order());
        Assert.Equal(90, budget.Bytes);

        // Adding a key again replaces its size rather than counting it twice.
        budget.Add("panel", 30);
        Assert.Equal(30, budget.Bytes);
        Assert.Equal(1, budget.Count);
    }

    [Fact(DisplayName = "The symbol table reader places the drawing library's functions where the loader put them")]
    public void ElfSymbolsMatchTheLoadedLibrary()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), path);
        var symbols = PointerEvents.ElfSymbols.Read(File.ReadAllBytes(path), "InitWindow", "GetWindowHandle", "EndDrawing", "glfwSetMouseButtonCallback", "no_such_symbol");

        Assert.Contains("glfwSetMouseButtonCallback", symbols.Keys);
        Assert.DoesNotContain("no_such_symbol", symbols.Keys);

        // Offsets read from the file, against addresses of exported functions in the loaded library.
        var handle = NativeLibrary.Load(path);
        var init = NativeLibrary.GetExport(handle, "InitWindow");
        foreach (var name in (string[])["GetWindowHandle", "EndDrawing"])
        {
            Assert.Equal(NativeLibrary.GetExport(handle, name) - init, (nint)(symbols[name] - symbols["InitWindow"]));
        }
    }

    [Fact(DisplayName = "A file that is not a 64-bit ELF library is refused, not read as one")]
    public void ElfSymbolsRefuseOtherFiles()
    {
        Assert.Throws<InvalidDataException>(() => PointerEvents.ElfSymbols.Read("not a library at all, just text............................................"u8, "InitWindow"));
    }
}
