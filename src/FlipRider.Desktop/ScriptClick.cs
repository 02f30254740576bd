namespace FlipRider.Desktop;

/// <summary>A press of the button on the object named <see cref="ObjectName"/> at the first frame with t &gt;= <see cref="Time"/>.</summary>
public readonly record struct ScriptClick(double Time, string ObjectName, int Line);
