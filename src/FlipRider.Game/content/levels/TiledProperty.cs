namespace FlipRider.Game.Content;

/// <summary>One custom property of a Tiled map or object, its value as invariant text.</summary>
/// <param name="Name">The property's name.</param>
/// <param name="Type">Tiled's type name: "string", "int", "float", "bool", "color", "file", "object" or "class".</param>
/// <param name="Value">The value; numbers as written in the file, booleans as "true" or "false".</param>
internal readonly record struct TiledProperty(string Name, string Type, string Value);
