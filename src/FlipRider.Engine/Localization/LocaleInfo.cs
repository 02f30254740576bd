namespace FlipRider.Engine.Localization;

/// <summary>One language on offer: the code that names its table file and its name in its own words.</summary>
public sealed record LocaleInfo(string Code, string Name);
