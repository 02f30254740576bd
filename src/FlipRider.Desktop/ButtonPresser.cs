using FlipRider.Engine;
using FlipRider.Engine.Ui;

namespace FlipRider.Desktop;

/// <summary>The scripted Click:NAME: presses the button on the active object of that name.</summary>
internal static class ButtonPresser
{
    /// <summary>True if an active, interactable button named <paramref name="objectName"/> was pressed.</summary>
    public static bool Press(string objectName) =>
        GameObject.Find(objectName)?.GetComponent<Button>() is { } button && button.Press();
}
