/*
 * Exercises key and pad bindings against a whole game started by MenuScreen or GameFixture. Input
 * goes in as raw keys, named keys or pad buttons while frames are stepped by hand, and the outcome
 * is read back from slot captions, the message line, the binding table, the axes and the save
 * store. Bindings pass from the menu to a ride through the store, so a test that needs both starts
 * a second game on the first one's store. Objects are looked up by name, so the names used here
 * must match those the panels give them.
 */
using FlipRider.Engine;
using FlipRider.Engine.Input;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Ui;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

/// <summary>The Controls panel as a player uses it, what it keeps, and a pad that goes away mid-ride.</summary>
public class ControlBindingTests
{
    private static GamePlay Game => GamePlay.ins ?? throw new InvalidOperationException("No gameplay controller.");

    private static string Message() => GameObject.Find("Message")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Slots count from 0, so Slot("Gas", 1) is the caption of Gas's second key. A missing slot
    /// object ends the test with a null dereference.
    /// </summary>
    private static string Slot(string control, int slot) =>
        GameObject.Find($"Slot_{control}_{slot}")!.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Holds the key for one frame and runs one more with it up, so the game sees both the press
    /// and the release. Without the second frame the key would still be settling when the next step
    /// begins.
    /// </summary>
    private static void RawKey(GameFixture game, int code)
    {
        game.Runtime.Input.SetRawKey(code, true);
        game.Frames(1);
        game.Runtime.Input.SetRawKey(code, false);
        game.Frames(1);
    }

    [Fact(DisplayName = "Controls: a free key is bound and kept, a taken one refused with nothing changed, Escape cancels, the defaults come back")]
    public void RemapInTheMenu()
    {
        var game = MenuScreen.Start();
        MenuScreen.Click(game, "SettingsButton");
        MenuScreen.Click(game, "ControlsButton");
        Assert.Equal("D", Slot("Gas", 1));

        // Gas's second key becomes Q, by the mouse.
        MenuScreen.Click(game, "Slot_Gas_1");
        Assert.Equal("…", Slot("Gas", 1));
        RawKey(game, KeyCodes.Letter('Q'));
        Assert.Equal("Q", Slot("Gas", 1));
        // The four kept tokens follow the slot order, so the second one, k81, is the Q just bound;
        // the other three are what Gas had before, written along with it.
        Assert.Equal("k262 k81 p11 p0", game.Store.GetString("Bindings.Gas"));

        // By the keys: Enter on the focused slot waits; the Enter that chose it is not its key, and the
        // navigator does not hear the key pressed for the slot.
        var table = game.Runtime.Input.Bindings!;
        game.Runtime.Ui.FocusedButton = MenuScreen.Find("Slot_LeanBack_0");
        MenuScreen.Key(game, Key.Enter);
        Assert.Equal("…", Slot("LeanBack", 0));
        // Q belongs to Gas by now, so this bind must fail. The message has to name both the key
        // and its owner, while caption, focus, table and store all stay as they were.
        RawKey(game, KeyCodes.Letter('Q'));
        Assert.Contains("Q", Message(), StringComparison.Ordinal);
        Assert.Contains("Gas", Message(), StringComparison.Ordinal);
        Assert.Equal("Up arrow", Slot("LeanBack", 0));
        Assert.Same(MenuScreen.Find("Slot_LeanBack_0"), game.Runtime.Ui.FocusedButton);
        Assert.Equal("Up arrow, W, D-pad left, Left stick left", table.Describe(table.IndexOf("LeanBack")));
        Assert.False(game.Store.HasKey("Bindings.LeanBack"));

        // The down arrow is gas and brake at once: refused too.
        MenuScreen.Click(game, "Slot_Pause_1");
        RawKey(game, KeyCodes.Down);
        Assert.Contains("gas and brake", Message(), StringComparison.Ordinal);
        Assert.Equal("P", Slot("Pause", 1));

        // Escape gives up the wait and leaves the panel open; the next Escape closes it.
        MenuScreen.Click(game, "Slot_Brake_0");
        MenuScreen.Key(game, Key.Escape);
        Assert.Equal("Left arrow", Slot("Brake", 0));
        Assert.True(GameObject.Find("ControlsPanel") is { ActiveSelf: true });
        MenuScreen.Key(game, Key.Escape);
        Assert.Null(GameObject.Find("ControlsPanel"));

        MenuScreen.Click(game, "ControlsButton");
        MenuScreen.Click(game, "DefaultsButton");
        Assert.Equal("D", Slot("Gas", 1));
        // Going back to the defaults removes the kept entry instead of storing the default keys,
        // so the store holds no Gas binding at all.
        Assert.False(game.Store.HasKey("Bindings.Gas"));
    }

    [Theory(DisplayName = "Key and pad names are said in the player's language: on the Controls panel's slots, in its messages and on the pause panel; a letter stays a letter")]
    [InlineData(0, "Right arrow", "D-pad left")]
    [InlineData(1, "Pfeil rechts", "Steuerkreuz links")]
    [InlineData(2, "Flecha derecha", "Cruceta izda.")]
    [InlineData(3, "Flèche droite", "Croix gauche")]
    public void KeyNamesInTheLanguage(int locale, string rightArrow, string padLeft)
    {
        var game = MenuScreen.Start(new Dictionary<string, int> { ["Locale"] = locale });
        MenuScreen.Click(game, "SettingsButton");
        MenuScreen.Click(game, "ControlsButton");
        Assert.Equal((rightArrow, "D", padLeft), (Slot("Gas", 0), Slot("Gas", 1), Slot("LeanBack", 2)));

        // A refused key is named in the language too.
        MenuScreen.Click(game, "Slot_Pause_1");
        RawKey(game, KeyCodes.Right);
        Assert.Contains(rightArrow, Message(), StringComparison.Ordinal);

        var ride = GameFixture.Start(level: 1, store: game.Store);
        Assert.True(ride.Runtime.RunUntil(() => RunState.Of(ride.Runtime) == "riding", 300));
        MenuScreen.Key(ride, Key.P);
        // Only the end is compared, since the row does not give the text before the key names. The
        // names follow the slot order, and the Pad ones read the same in each language.
        Assert.EndsWith(rightArrow + ", D, Pad RT, Pad A", GameObject.Find("ControlHelp0")!.GetComponent<Text>()!.Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gathers the names of key codes 1 to Count - 1 and of the pad buttons, then keeps those with
    /// a space that do not start with "Pad " or "Key". The D-pad names pass, as they start with
    /// "D-". Single words have no space to be caught by, so they are listed by hand, and a new one
    /// has to be added to that list.
    /// </summary>
    [Fact(DisplayName = "Every key and pad name made of words has its text in every language's table")]
    public void EveryKeyNameHasItsTexts()
    {
        MenuScreen.Start();
        var service = LocalizationService.Current!;

        // Letters, F keys, "Esc", "Pad A", "Keypad 5", "Key 300": the same in every language.
        var words = Enumerable.Range(1, KeyCodes.Count - 1).Select(KeyCodes.Name)
            .Concat(Enum.GetValues<PadButton>().Select(PadButtons.Name))
            .Where(n => n.Contains(' ', StringComparison.Ordinal) && !n.StartsWith("Pad ", StringComparison.Ordinal) && !n.StartsWith("Key", StringComparison.Ordinal))
            .Concat(["Space", "Enter", "Backspace", "Insert", "Delete", "Home", "End", "Pause"])
            .Distinct()
            .ToList();
        var missing = from locale in Enumerable.Range(0, service.Locales.Count)
                      from name in words
                      where !service.Table(locale).Texts.ContainsKey(KeyNames.KeyOf(name))
                      select $"{service.Locales[locale].Code}: {name}";
        Assert.Empty(missing);
    }

    [Fact(DisplayName = "Kept bindings ride the next start and are what the pause panel lists")]
    public void KeptBindingsRide()
    {
        var first = MenuScreen.Start();
        var table = first.Runtime.Input.Bindings!;
        var lean = table.IndexOf(ControlBindings.LeanForward);
        Assert.True(table.Bind(table.IndexOf(ControlBindings.Gas), 1, InputBinding.Key(KeyCodes.Letter('Q'))).Done);
        ControlBindings.Save(table, table.IndexOf(ControlBindings.Gas));
        // Slot 0 is emptied and slot 1 becomes E, so lean forward has one key left beside its pad
        // inputs. Save writes one control at a time, hence a call for each control changed.
        table.Clear(lean, 0);
        Assert.True(table.Bind(lean, 1, InputBinding.Key(KeyCodes.Letter('E'))).Done);
        ControlBindings.Save(table, lean);

        var game = GameFixture.Start(level: 1, store: first.Store);
        Assert.True(game.Runtime.RunUntil(() => RunState.Of(game.Runtime) == "riding", 300));
        var input = game.Runtime.Input;
        input.SetRawKey(KeyCodes.Letter('Q'), true);
        input.SetRawKey(KeyCodes.Letter('E'), true);
        game.Frames(1);
        Assert.Equal(1f, input.GetAxis("Gas"));
        Assert.True(input.GetButton("LeanForward"));
        input.SetRawKey(KeyCodes.Letter('E'), false);
        // S is in neither key slot of lean forward now, so with E let go it must not lean the
        // bike.
        input.SetRawKey(KeyCodes.Letter('S'), true);
        game.Frames(1);
        Assert.False(input.GetButton("LeanForward"));
        input.ReleaseAll();

        MenuScreen.Key(game, Key.P);
        Assert.True(Game.Pausepanel!.ActiveSelf);
        var lines = Enumerable.Range(0, 5).Select(i => GameObject.Find($"ControlHelp{i}")!.GetComponent<Text>()!.Value).ToList();
        Assert.Equal("Gas: Right arrow, Q, Pad RT, Pad A", lines[0]);
        // Both lean directions share this line. The emptied slot is skipped and leaves no gap, so
        // lean forward starts at E.
        Assert.Equal("Lean back: Up arrow, W, D-pad left, Left stick left · lean forward: E, D-pad right, Left stick right", lines[2]);
    }

    [Fact(DisplayName = "A pad unplugged mid-ride pauses the ride and lets go of its controls; the keyboard goes on")]
    public void PadUnpluggedPauses()
    {
        var game = GameFixture.Start(level: 1);
        var input = game.Runtime.Input;
        Assert.True(game.Runtime.RunUntil(() => RunState.Of(game.Runtime) == "riding", 300));
        input.SetPadConnected(true);
        input.SetPadButton(PadButton.RightTrigger, true);
        game.Frames(5);
        Assert.Equal(1f, input.GetAxis("Gas"));

        // The test does not release the trigger: the unplugging itself must bring Gas to 0 and
        // pause the ride within one frame.
        input.SetPadConnected(false);
        game.Frames(1);
        Assert.Equal("paused", RunState.Of(game.Runtime));
        Assert.Equal(0f, input.GetAxis("Gas"));
        game.Frames(30);
        Assert.Equal("paused", RunState.Of(game.Runtime));

        MenuScreen.Key(game, Key.Escape);
        Assert.Equal("riding", RunState.Of(game.Runtime));
        input.SetRawKey(KeyCodes.Right, true);
        game.Frames(2);
        Assert.Equal(1f, input.GetAxis("Gas"));
        Assert.Equal("riding", RunState.Of(game.Runtime));
    }
}
