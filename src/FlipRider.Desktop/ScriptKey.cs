using FlipRider.Engine.Input;

namespace FlipRider.Desktop;

/// <summary>A key held while <see cref="Start"/> &lt;= t &lt; <see cref="End"/>, or tapped for one frame at <see cref="Start"/> when <see cref="End"/> is not after it.</summary>
public readonly record struct ScriptKey(double Start, double End, Key Key, int Line);
