namespace FlipRider.Engine.Ui;

/// <summary>
/// An on-screen hold control: from a pointer press on it until that pointer is released it holds the
/// named virtual button (<see cref="ButtonName"/>, e.g. "Gas"), which the game reads through
/// <c>Controls.GetVirtualButton</c>. Sliding off it keeps it held, as a thumb drifting off a pedal should.
/// It lets go when it is disabled, hidden, destroyed or made not interactable.
/// </summary>
public sealed class VirtualButton : Selectable
{
    private string buttonName = "";

    public string ButtonName
    {
        get => buttonName;
        set
        {
            value ??= "";
            if (value == buttonName)
            {
                return;
            }

            var wasHeld = IsHeld;
            Release();
            buttonName = value;
            if (wasHeld)
            {
                Hold();
            }
        }
    }

    /// <summary>Held by the pointer right now.</summary>
    public bool IsHeld { get; private set; }

    internal override bool StaysPressedOffTarget => true;

    internal void Hold()
    {
        if (buttonName.Length == 0 || !Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        IsHeld = true;
        GameObject.Runtime.Input.SetVirtualButtonNow(buttonName, true);
    }

    internal void Release()
    {
        if (!IsHeld)
        {
            return;
        }

        IsHeld = false;
        GameObject.Runtime.Input.SetVirtualButtonNow(buttonName, false);
    }

    protected internal override void OnDisabled() => Release();

    private protected override void OnInteractableChanged()
    {
        if (!Interactable)
        {
            Release();
        }
    }
}
