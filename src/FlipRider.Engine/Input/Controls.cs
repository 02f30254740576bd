/*
 * Forwards every read to the input state of whichever runtime is current at the call, keeping no
 * state of its own.
 */
namespace FlipRider.Engine.Input;

/// <summary>The controls of the current runtime, as the game's components read them.</summary>
public static class Controls
{
    private static InputState State => Runtime.Current.Input;

    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>
    /// Also true for a key already held last frame if a new press was reported since.
    /// </summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool GetButton(string name) => State.GetButton(name);

    public static bool GetButtonDown(string name) => State.GetButtonDown(name);

    public static bool GetButtonUp(string name) => State.GetButtonUp(name);

    /// <summary>
    /// Stays within -1 to 1 because SetAxis clamps; reads 0 while input is blocked.
    /// </summary>
    public static float GetAxis(string name) => State.GetAxis(name);

    public static bool GetVirtualButton(string name) => State.GetVirtualButton(name);

    /// <summary>
    /// A name never set reads false.
    /// </summary>
    public static bool GetVirtualButtonDown(string name) => State.GetVirtualButtonDown(name);

    public static bool GetVirtualButtonUp(string name) => State.GetVirtualButtonUp(name);
}
