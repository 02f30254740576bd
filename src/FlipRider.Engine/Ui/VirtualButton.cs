namespace FlipRider.Engine.Ui;

/// <summary>
/// An on-screen hold control: from a pointer press on it until that pointer is released it holds the
/// named virtual button (<see cref="ButtonName"/>, e.g. "Gas"), which the game reads through
/// <c>Controls.GetVirtualButton</c>. Sliding off it keeps it held, as a thumb drifting off a pedal should.
/// It lets go when it is disabled, hidden, destroyed or made not interactable. A tap (pressed and
/// released within one frame) holds it for that frame.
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

    /// <summary>
    /// Its control is held, by this button's pointer or by a key, pad or script (the named button, axis or
    /// virtual button): it shows pressed.
    /// </summary>
    public bool IsPressed
    {
        get
        {
            if (IsHeld)
            {
                return true;
            }

            if (buttonName.Length == 0 || !IsActiveAndEnabled)
            {
                return false;
            }

            var input = GameObject.Runtime.Input;
            return input.GetVirtualButton(buttonName) || input.GetButton(buttonName) || input.GetAxis(buttonName) > 0.5f;
        }
    }

    /// <summary>Hides while the player rides by keyboard or pad and shows again when the pointer moves or presses.</summary>
    public bool HidesWithoutPointer { get; set; } = true;

    /// <summary>Not drawn now (see <see cref="HidesWithoutPointer"/>); it still takes a press, which shows it again.</summary>
    public bool IsHidden => HidesWithoutPointer && !GameObject.Runtime.Input.PointerInUse;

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
