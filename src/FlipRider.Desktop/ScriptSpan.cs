namespace FlipRider.Desktop;

/// <summary>A control held while <see cref="Start"/> &lt;= t &lt; <see cref="End"/>, from line <see cref="Line"/> of the script.</summary>
public readonly record struct ScriptSpan(double Start, double End, string Control, int Line);
