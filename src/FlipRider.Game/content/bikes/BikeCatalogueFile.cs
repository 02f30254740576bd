/*
 * Parses and checks the JSON bike list, then exposes it as three parallel lists in which one index
 * means the same bike. Load reads the text, parses it and hands the root element to a Reader,
 * which walks the entries in order. The Reader's methods report a problem by adding to an error
 * list that Load also holds, then carry on with a fallback value or null, so one load can report
 * faults from several entries. Load looks at that list once the Reader is done: any error, or no
 * bikes, leads to Fallback, otherwise the results are split into the three lists.
 */
using System.Numerics;
using System.Text.Json;
using FlipRider.Engine.Localization;
using FlipRider.Game.Audio;
using FlipRider.Game.Garage;

namespace FlipRider.Game.Content;

/// <summary>
/// The bikes the game ships, read from assets/bikes/bikes.json: each entry's catalogue flags, look and
/// ride values, by bike index. A file that cannot be used whole gives the one built-in starter
/// instead, so the indices of a half-read file never reach the save store or the garage.
/// </summary>
public sealed class BikeCatalogueFile
{
    public const string RelativePath = "bikes/bikes.json";

    /// <summary>
    /// Private, so instances come from Load or Fallback; both pass three lists of equal length in
    /// the same bike order, which is not checked here.
    /// </summary>
    private BikeCatalogueFile(IReadOnlyList<Bike_Data> entries, BikeLook[] looks, BikeTuning[] tunings, IReadOnlyList<string> errors)
    {
        Entries = entries;
        Looks = looks;
        Tunings = tunings;
        Errors = errors;
    }

    public IReadOnlyList<Bike_Data> Entries { get; }

    public BikeLook[] Looks { get; }

    public BikeTuning[] Tunings { get; }

    /// <summary>What is wrong with the file, each naming it and the entry; non-empty means the built-in starter stands in.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>The starter that stands in for an unusable file: bike 0 as the file has always described it.</summary>
    public static BikeCatalogueFile Fallback(IReadOnlyList<string> errors) => new(
        [new Bike_Data { isPaid = true, isPriced = false }],
        [new BikeLook("Red Rocket", "frame_red") { NameKey = "bike.frame_red" }],
        [new BikeTuning()],
        errors);

    /// <summary>
    /// Read failures, malformed JSON and rejected entries come back as a Fallback result with
    /// Errors filled rather than as an exception, so a caller has to look at Errors to notice them.
    /// </summary>
    public static BikeCatalogueFile Load(string assetsDirectory)
    {
        var path = Path.Combine(assetsDirectory, RelativePath);
        var shown = "assets/" + RelativePath;
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Both "not found" exceptions derive from IOException, so the filter above lets them
            // in; they get a short text of their own, other failures show the exception's message.
            return Fallback([$"{shown}: cannot be read ({(e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : e.Message)}); riding bike 0 alone"]);
        }

        JsonDocument document;
        try
        {
            // Comments and trailing commas are syntax errors under the parser's defaults; these
            // options let the file contain both.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            return Fallback([$"{shown}: not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}; riding bike 0 alone"]);
        }

        // JsonElement values read from the document's memory, so the Reader has to finish before
        // it is disposed. What it returns holds plain strings, numbers and records, which outlive
        // the document.
        using (document)
        {
            var errors = new List<string>();

            // The English table gives the looks their names; a key it lacks stands for itself.
            var english = LocaleTable.Load(Path.Combine(assetsDirectory, LocalizationLocales.Folder, "en.json"), "en").Texts;
            var reader = new Reader(shown, assetsDirectory, english, errors);
            var bikes = reader.Read(document.RootElement);
            // One bad entry rejects the list as a whole. Were bike 1 of three merely skipped, bike
            // 2 would move to index 1 and anything stored by index would point at the wrong bike.
            if (errors.Count > 0 || bikes.Count == 0)
            {
                if (errors.Count == 0)
                {
                    errors.Add($"{shown}: lists no bikes");
                }

                // The consequence is added to the last message only, once per load; the step above
                // makes sure that there is a last message.
                errors[^1] += "; riding bike 0 alone";
                return Fallback(errors);
            }

            // Three passes over the same list in the same order keep the indices aligned.
            return new BikeCatalogueFile(
                bikes.Select(b => b.Data).ToList(),
                bikes.Select(b => b.Look).ToArray(),
                bikes.Select(b => b.Tuning).ToArray(),
                []);
        }
    }

    /// <summary>
    /// Serves a single load: it remembers the entry being read and writes to the caller's error
    /// list.
    /// </summary>
    private sealed class Reader(string file, string assetsDirectory, IReadOnlyDictionary<string, string> english, List<string> errors)
    {
        /// <summary>
        /// The names Unknown accepts, compared exactly, so "Name" is refused. A new field has to be
        /// added here as well as read in ReadEntry, or files that use it are rejected.
        /// </summary>
        private static readonly string[] EntryFields = ["name", "frame", "wheel", "isPaid", "isWatchAd", "isPriced", "unlockLevel", "ride"];

        /// <summary>
        /// Has to match what ReadRide reads: a name missing here makes the field an error, and a
        /// name listed here but not read would be silently ignored.
        /// </summary>
        private static readonly string[] RideFields =
        [
            "horsePower", "torque", "wheelSpeed", "engineBraking", "brakeDive", "squat", "rearBrakePower", "frontBrakePower",
            "lockUp", "fourwheel", "leanPower", "chassisMass", "wheelMass", "tyreFriction", "centerOfMass", "springFrequency",
            "springDamping", "springs", "raySprings",
        ];

        /// <summary>
        /// Once "springs" is present each of these is required, because ReadRide passes NaN as
        /// their fallback.
        /// </summary>
        private static readonly string[] SpringFields = ["rearRate", "frontRate", "compression", "rebound", "mountHeight", "preload"];

        private static readonly string[] RaySpringFields = ["restLength", "travel", "stiffness", "damper"];

        /// <summary>
        /// The start of each message from Fail; Read sets it per entry, and ReadEntry adds the
        /// bike's name once that is known.
        /// </summary>
        private string where = "";

        public List<(Bike_Data Data, BikeLook Look, BikeTuning Tuning)> Read(JsonElement root)
        {
            var bikes = new List<(Bike_Data, BikeLook, BikeTuning)>();
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("bikes", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                // Added directly and not through Fail, since no entry has been reached and the
                // prefix is still empty.
                errors.Add($"{file}: needs an object with a \"bikes\" list");
                return bikes;
            }

            var index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                where = $"{file}: bike {index}";
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    Fail("is not an object");
                }
                else if (ReadEntry(entry, index) is { } bike)
                {
                    bikes.Add(bike);
                }

                // Counts failed entries too, so messages give the position in the file; the length
                // of the result list would fall behind after the first failure.
                index++;
            }

            return bikes;
        }

        /// <summary>
        /// Gives null when the entry recorded any error. It reads all the fields before deciding,
        /// so several mistakes in one entry are reported together.
        /// </summary>
        private (Bike_Data, BikeLook, BikeTuning)? ReadEntry(JsonElement entry, int index)
        {
            // Errors of earlier entries are already in the shared list. If bike 0 left two, this
            // is 2 for bike 1, which then fails only when the count goes past 2.
            var before = errors.Count;
            Unknown(entry, EntryFields, "");
            var name = Text(entry, "name", null);
            if (name != null)
            {
                where = $"{file}: bike {index} ({name})";
            }

            var frame = Art(entry, "frame", null);
            // The default name goes through the same file check as a written one, so a bike
            // without "wheel" still needs art/bike/wheel.svg.
            var wheel = Art(entry, "wheel", "wheel");
            var data = new Bike_Data
            {
                isPaid = Flag(entry, "isPaid", false),
                isWatchAd = Flag(entry, "isWatchAd", false),
                isPriced = Flag(entry, "isPriced", true),
                unlockLevel = (int)Number(entry, "unlockLevel", 0, 0, 1000, whole: true),
            };

            // Bike 0 is what every bad choice falls back to: it must be owned from the first run.
            if (index == 0 && !data.isPaid)
            {
                // Leaving "isPaid" out also ends here, because the flag defaults to false.
                Fail("is the bike every bad choice falls back to, so it must have \"isPaid\": true");
            }

            var tuning = new BikeTuning();
            if (entry.TryGetProperty("ride", out var ride))
            {
                tuning = ReadRide(ride, tuning);
            }

            // Past this point the wheel is not null either: Art returns null only after recording
            // an error, and any new error stops the entry here.
            if (errors.Count > before || name == null || frame == null)
            {
                return null;
            }

            var look = new BikeLook(english.GetValueOrDefault(name, name), frame) { NameKey = name, Wheel = wheel! };
            if (!File.Exists(Path.Combine(assetsDirectory, "art", "bike", look.Picture + ".svg")))
            {
                Fail($"has no picture art/bike/{look.Picture}.svg beside its frame");
                return null;
            }

            return (data, look, tuning);
        }

        /// <summary>
        /// Fields left out keep the value in d: a "ride" holding only "torque": 80 changes Torque
        /// and leaves HorsePower at 0.22. Bounds are inclusive.
        /// </summary>
        private BikeTuning ReadRide(JsonElement ride, BikeTuning d)
        {
            if (ride.ValueKind != JsonValueKind.Object)
            {
                Fail("\"ride\" is not an object");
                return d;
            }

            Unknown(ride, RideFields, "ride.");
            var tuning = new BikeTuning
            {
                HorsePower = Number(ride, "horsePower", d.HorsePower, 0, 5, prefix: "ride."),
                Torque = Number(ride, "torque", d.Torque, 0, 1000, prefix: "ride."),
                WheelSpeed = Number(ride, "wheelSpeed", d.WheelSpeed, 100, 10000, prefix: "ride."),
                EngineBraking = Number(ride, "engineBraking", d.EngineBraking, 0, 100, prefix: "ride."),
                BrakeDive = Number(ride, "brakeDive", d.BrakeDive, 0, 5000, prefix: "ride."),
                Squat = Number(ride, "squat", d.Squat, 0, 5000, prefix: "ride."),
                RearBrakePower = Number(ride, "rearBrakePower", d.RearBrakePower, 0, 1000, prefix: "ride."),
                FrontBrakePower = Number(ride, "frontBrakePower", d.FrontBrakePower, 0, 1000, prefix: "ride."),
                LockUp = Number(ride, "lockUp", d.LockUp, 0, 10000, prefix: "ride."),
                Fourwheel = Flag(ride, "fourwheel", d.Fourwheel, "ride."),
                LeanPower = Number(ride, "leanPower", d.LeanPower, 0, 20000, prefix: "ride."),
                ChassisMass = Number(ride, "chassisMass", d.ChassisMass, 1, 1000, prefix: "ride."),
                WheelMass = Number(ride, "wheelMass", d.WheelMass, 0.5f, 200, prefix: "ride."),
                TyreFriction = Number(ride, "tyreFriction", d.TyreFriction, 0, 10, prefix: "ride."),
                CenterOfMass = Point(ride, "centerOfMass", d.CenterOfMass),
                SpringFrequency = Number(ride, "springFrequency", d.SpringFrequency, 0.5f, 60, prefix: "ride."),
                SpringDamping = Number(ride, "springDamping", d.SpringDamping, 0, 10, prefix: "ride."),
            };

            // Presence switches the rig on, and without the field Springs stays null. Writing
            // "springs": null is an error, not a way to turn it off, because a JSON null is not an
            // object.
            if (ride.TryGetProperty("springs", out var springs) && Section(springs, "ride.springs", SpringFields))
            {
                const string p = "ride.springs.";
                // The properties are init-only, so the section is added by copying the record. A
                // NaN from a missing field never leaves the loader, as the error recorded with it
                // rejects the file.
                tuning = tuning with
                {
                    Springs = new SpringSettings(
                        RearRate: Number(springs, "rearRate", float.NaN, 1, 1e6f, p),
                        FrontRate: Number(springs, "frontRate", float.NaN, 1, 1e6f, p),
                        Compression: Number(springs, "compression", float.NaN, 0, 1e5f, p),
                        Rebound: Number(springs, "rebound", float.NaN, 0, 1e5f, p),
                        MountHeight: Number(springs, "mountHeight", float.NaN, 0.1f, 2, p),
                        Preload: Number(springs, "preload", float.NaN, 0, 1, p)),
                };
            }

            // Independent of "springs": a bike may have either section, both or neither.
            if (ride.TryGetProperty("raySprings", out var rays) && Section(rays, "ride.raySprings", RaySpringFields))
            {
                const string p = "ride.raySprings.";
                tuning = tuning with
                {
                    RaySprings = new RaySpringSettings(
                        RestLength: Number(rays, "restLength", float.NaN, 0.05f, 3, p),
                        Travel: Number(rays, "travel", float.NaN, 0, 2, p),
                        Stiffness: Number(rays, "stiffness", float.NaN, 0, 1e6f, p),
                        Damper: Number(rays, "damper", float.NaN, 0, 1e5f, p)),
                };
            }

            return tuning;
        }

        /// <summary>
        /// True means the fields can be looked up, not that they are valid. Looking up a property
        /// on a non-object throws, so callers must stop on false.
        /// </summary>
        private bool Section(JsonElement section, string name, string[] fields)
        {
            if (section.ValueKind != JsonValueKind.Object)
            {
                Fail($"\"{name}\" is not an object");
                return false;
            }

            Unknown(section, fields, name + ".");
            return true;
        }

        /// <summary>Misspelt and doubled fields are errors: either would leave a value other than the one meant.</summary>
        private void Unknown(JsonElement obj, string[] known, string prefix)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in obj.EnumerateObject())
            {
                if (Array.IndexOf(known, property.Name) < 0)
                {
                    Fail($"has no field \"{prefix}{property.Name}\" (known: {string.Join(", ", known)})");
                }
                else if (!seen.Add(property.Name))
                {
                    // TryGetProperty takes the last of several equal names, so without this check
                    // the earlier value would be dropped unnoticed.
                    Fail($"has \"{prefix}{property.Name}\" twice");
                }
            }
        }

        /// <summary>
        /// The fallback covers an absent field only; a null fallback makes the field required. A
        /// field that is present but blank or not a string gives null even when there is a
        /// fallback.
        /// </summary>
        private string? Text(JsonElement obj, string field, string? fallback)
        {
            if (!obj.TryGetProperty(field, out var value))
            {
                if (fallback == null)
                {
                    Fail($"needs \"{field}\"");
                }

                return fallback;
            }

            if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
            {
                Fail($"\"{field}\" must be a text that is not empty");
                return null;
            }

            return value.GetString();
        }

        /// <summary>A picture of assets/art/bike by name: one that is not there would draw nothing.</summary>
        private string? Art(JsonElement obj, string field, string? fallback)
        {
            var name = Text(obj, field, fallback);
            if (name != null && !File.Exists(Path.Combine(assetsDirectory, "art", "bike", name + ".svg")))
            {
                Fail($"\"{field}\" names art/bike/{name}.svg, which is not there");
                return null;
            }

            return name;
        }

        private bool Flag(JsonElement obj, string field, bool fallback, string prefix = "")
        {
            if (!obj.TryGetProperty(field, out var value))
            {
                return fallback;
            }

            // Only the JSON literals pass; "true" in quotes or 1 is an error.
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                Fail($"\"{prefix}{field}\" must be true or false");
                return fallback;
            }

            return value.GetBoolean();
        }

        /// <summary>A number within its bounds; a NaN fallback makes the field required.</summary>
        private float Number(JsonElement obj, string field, float fallback, float min, float max, string prefix = "", bool whole = false)
        {
            if (!obj.TryGetProperty(field, out var value))
            {
                if (float.IsNaN(fallback))
                {
                    Fail($"needs \"{prefix}{field}\"");
                }

                return fallback;
            }

            // The kind is tested first because TryGetDouble throws on anything but a number. Both
            // bounds are allowed, and for a whole number 3.0 passes while 3.5 fails, its floor
            // being 3.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || number < min || number > max || (whole && number != Math.Floor(number)))
            {
                Fail($"\"{prefix}{field}\" must be a{(whole ? " whole" : "")} number from {min} to {max}, not {value.GetRawText()}");
                return fallback;
            }

            return (float)number;
        }

        private Vector2 Point(JsonElement obj, string field, Vector2 fallback)
        {
            if (!obj.TryGetProperty(field, out var value))
            {
                return fallback;
            }

            // The order matters: asking a non-array for its length throws, as does indexing past
            // its end. [0, -0.15] passes, while [0, 2.5] and [0] fail.
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2 ||
                value[0].ValueKind != JsonValueKind.Number || value[1].ValueKind != JsonValueKind.Number ||
                Math.Abs(value[0].GetDouble()) > 2 || Math.Abs(value[1].GetDouble()) > 2)
            {
                Fail($"\"ride.{field}\" must be [x, y] in metres, each from -2 to 2, not {value.GetRawText()}");
                return fallback;
            }

            return new Vector2((float)value[0].GetDouble(), (float)value[1].GetDouble());
        }

        /// <summary>
        /// Only records the message and returns, so the caller must still return a value itself; a
        /// single call is enough for Load to discard the whole file.
        /// </summary>
        private void Fail(string what) => errors.Add($"{where}: {what}");
    }
}
