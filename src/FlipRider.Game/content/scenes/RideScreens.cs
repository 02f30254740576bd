using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Ui;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Content.Scenes;

/// <summary>The gameplay screens of the run against the best ride: the split time, the replay badge and the complete panel's record row.</summary>
public static class RideScreens
{
    /// <summary>The split beside the timer and the badge of a watched ride; on the canvas, not the HUD, so the finish's split shows after the HUD hides.</summary>
    public static void BuildSplit(GamePlay game, GameObject canvas)
    {
        var splitObj = new GameObject("SplitTimes", canvas);
        var splits = splitObj.AddComponent<SplitTimes>();
        var plate = UiKit.Picture(canvas, "SplitPlate", Art.UiSized("plate", 280, 60), UiKit.TopCentre, new Vector2(320, -16), new Vector2(280, 60));
        splits.timeText = UiKit.Label(plate.GameObject, "SplitTime", "00:00", 34, UiKit.Centre, new Vector2(-62, 0), new Vector2(130, 50));
        splits.differenceText = UiKit.Label(plate.GameObject, "SplitDifference", "0.00", 34, UiKit.Centre, new Vector2(68, 0), new Vector2(130, 50));
        splits.differenceText.OutlineColor = Palette.TextRim;
        splits.shown = plate.GameObject;
        plate.GameObject.SetActive(false);

        var badge = UiKit.Label(canvas, "ReplayBadge", "Replay", 34, UiKit.TopRight, new Vector2(-120, -120), new Vector2(200, 50), color: Palette.Gold);
        LocalizedText.Bind(badge, "ride.replaying");
        badge.OutlineColor = Palette.TextRim;
        game.replayBadge = badge.GameObject;
        game.replayBadge.SetActive(false);
    }

    /// <summary>
    /// The record, the difference to it and "New record" in a column right of the stars, and the button
    /// that watches the best ride in the bottom left corner, beside the leave buttons.
    /// </summary>
    public static Button BuildRecordRow(GamePlay game, GameObject box)
    {
        var top = UiKit.TopCentre;
        var x = 308f;
        LocalizedText.Bind(UiKit.Label(box, "RecordCaption", "Record", 28, top, new Vector2(x, -112), new Vector2(150, 34)), "complete.record");
        game.recordText = UiKit.Label(box, "RecordText", "--:--", 40, top, new Vector2(x, -148), new Vector2(150, 46));
        game.recordDifferenceText = UiKit.Label(box, "RecordDifference", "", 34, top, new Vector2(x, -196), new Vector2(150, 40));
        game.recordDifferenceText.OutlineColor = Palette.TextRim;
        var badge = UiKit.Label(box, "NewRecord", "New record!", 26, top, new Vector2(x, -240), new Vector2(150, 34), color: Palette.Gold);
        LocalizedText.Bind(badge, "complete.newrecord");
        badge.OutlineColor = Palette.TextRim;
        game.newRecordBadge = badge.GameObject;
        game.newRecordBadge.SetActive(false);
        var older = UiKit.Label(box, "OlderRecord", "older level", 20, top, new Vector2(x, -240), new Vector2(150, 34));
        LocalizedText.Bind(older, "complete.olderrecord");
        game.olderRecordNote = older.GameObject;
        game.olderRecordNote.SetActive(false);

        var watch = UiKit.Button(box, "WatchBestButton", Art.UiSized("button_blue", 150, 70), UiKit.BottomCentre, new Vector2(-290, 40), new Vector2(150, 70), game.WatchBest, "Replay", 28);
        LocalizedText.Bind(watch.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!, "ride.watch");
        game.watchButton = watch.GameObject;
        game.watchButton.SetActive(false);
        return watch;
    }
}
