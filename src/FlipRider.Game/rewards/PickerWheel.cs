using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Audio;
using FlipRider.Game.Garage;

namespace FlipRider.Game.Rewards;

/// <summary>One piece of the prize wheel: what it shows, what it is worth and how likely it is.</summary>
public sealed class WheelPiece
{
    /// <summary>Marks a bike prize; the amount is then the bike's index.</summary>
    public const string BikeLabel = "Bike";

    public Sprite? Icon;

    public string Label = "";

    public int Amount;

    /// <summary>The piece's weight. Changed after the wheel's first build it changes what the piece states, not its odds.</summary>
    public float Chance;

    public int Index { get; internal set; }

    /// <summary>The running sum of the weights up to this piece, taken at the first build.</summary>
    internal double Weight { get; set; }

    /// <summary>The piece's drawn object in the wheel: picture (child 0), label (child 1), win ring (child 2), bike marker (child 3).</summary>
    public GameObject? Drawn { get; internal set; }

    public bool IsBike => Label == BikeLabel;
}

/// <summary>
/// The prize wheel: seven pieces spread evenly round a disc, a weighted pick of the winner, and a spin
/// that turns the disc clockwise over several whole turns to stop with the winner under the pointer at
/// the top, ticking as each border passes it. The pieces come from the garage: four coin prizes and three
/// bikes not owned yet (coins when every bike is owned). Piece i sits (piece angle × i) clockwise from the
/// top, so a disc turned to r degrees (counter-clockwise) has the piece nearest r clockwise under the pointer.
/// </summary>
public sealed class PickerWheel : Component
{
    public const int PieceCount = 7;

    /// <summary>Pieces 1, 3 and 5 are the bike pieces.</summary>
    public static readonly int[] BikePieces = [1, 3, 5];

    public const string AllChancesZeroError = "You can't set all pieces chance to zero";

    /// <summary>The pieces in wheel order.</summary>
    public List<WheelPiece> wheelPieces = new();

    /// <summary>The disc that turns; the pieces are drawn on it.</summary>
    public RectTransform? wheelCircle;

    /// <summary>The picture of a coin prize.</summary>
    public Sprite? coinSprite;

    /// <summary>Whole seconds a spin lasts.</summary>
    public int spinDuration = 8;

    /// <summary>Named sound played as a border passes the pointer.</summary>
    public string tickSound = SoundList.WheelTick;

    /// <summary>The wedges' colours, by piece.</summary>
    public Color[] pieceColors = [];

    /// <summary>360 / pieces, in whole degrees.</summary>
    public float pieceAngle;

    /// <summary>Three quarters of half the piece angle: how far from its middle the pointer may stop.</summary>
    public float halfPieceAngleWithPaddings;

    private readonly List<int> nonZeroChances = new();
    private double accumulatedWeight;
    private bool built;
    private bool isSpinning;
    private int lastPieceUnderPointer = -1;
    private Tween? spin;
    private WheelPiece? chosen;
    private Action<float>? onStep;
    private Action? onStepsDone;

    /// <summary>Called at once when a spin starts. Cleared at the end of every spin.</summary>
    public Action? OnSpinStart { get; set; }

    /// <summary>Called with the chosen piece when the wheel stops. Cleared at the end of every spin.</summary>
    public Action<WheelPiece>? OnSpinEnd { get; set; }

    public bool IsSpinning => isSpinning;

    /// <summary>The sum of the weights at the first build: the odds are piece weight / this.</summary>
    public double AccumulatedWeight => accumulatedWeight;

    /// <summary>The ticks since the wheel was made (one per border that passed the pointer).</summary>
    public int TickCount { get; private set; }

    /// <summary>The disc's rotation, degrees counter-clockwise.</summary>
    public float Rotation => wheelCircle?.Rotation ?? 0f;

    /// <summary>
    /// The widget's initialization: the first time, the seven pieces from the garage, drawn, with their
    /// weights summed; every later time, fresh bikes (or "+4000" pieces) for pieces 1, 3 and 5, redrawn.
    /// </summary>
    public void Initialize()
    {
        if (!built)
        {
            Build();
        }
        else
        {
            Reroll();
        }
    }

    /// <summary>
    /// Bike pieces whose bike has been got elsewhere since they were drawn (the store, the gift cards, the
    /// daily challenge) get a bike still locked, or "+4000" when none is, so the wheel never offers a bike
    /// the player owns. Left alone while a spin runs: its prize is already chosen.
    /// </summary>
    public void ReplaceOwnedBikes()
    {
        var garage = InventoryManager.Instance;
        if (!built || isSpinning || garage == null)
        {
            return;
        }

        var bikes = garage.IsRandomBikeAvailable();
        foreach (var i in BikePieces)
        {
            if (i < wheelPieces.Count && wheelPieces[i] is { IsBike: true } piece && garage.IsBikeOwned(piece.Amount))
            {
                SetBikePiece(piece, bikes, garage);
                Redraw(piece);
            }
        }
    }

    /// <summary>The piece under the pointer with the disc at <paramref name="rotation"/>: the one whose middle is nearest.</summary>
    public int PieceUnderPointer(float rotation)
    {
        var count = wheelPieces.Count;
        if (count == 0)
        {
            return -1;
        }

        var clockwise = Mod360(rotation);
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var d = MathF.Abs(Mod360(clockwise - PieceMiddle(i) + 180f) - 180f);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>Degrees clockwise from the top to the middle of piece <paramref name="index"/>.</summary>
    public float PieceMiddle(int index) => pieceAngle * index;

    /// <summary>
    /// Degrees clockwise from the top to the border after piece <paramref name="index"/>: half way to the next
    /// piece's middle, so whole-degree pieces that leave a few degrees over share them at the last border.
    /// </summary>
    public float BorderAfter(int index)
    {
        var next = index + 1 < wheelPieces.Count ? PieceMiddle(index + 1) : 360f;
        return (PieceMiddle(index) + next) * 0.5f;
    }

    /// <summary>
    /// Spins unless a spin runs: the start callback at once, a weighted pick, and the disc turned from its
    /// rotation modulo 360 to −(a + 720 × duration), a within three quarters of half a piece of the pick's middle.
    /// </summary>
    public void Spin()
    {
        if (isSpinning || wheelCircle == null)
        {
            return;
        }

        if (!HasNonZeroChance())
        {
            Log.Error(AllChancesZeroError);
            return;
        }

        isSpinning = true;
        OnSpinStart?.Invoke();
        var index = GetRandomPieceIndex();
        var random = Runtime.Current.Random;
        if (wheelPieces[index].Chance <= 0f)
        {
            index = nonZeroChances[random.Range(0, nonZeroChances.Count)];
        }

        chosen = wheelPieces[index];
        var p = halfPieceAngleWithPaddings;
        var a = (-pieceAngle * index) + random.Range(-p, p);
        wheelCircle.Rotation = Mod360(wheelCircle.Rotation);
        lastPieceUnderPointer = PieceUnderPointer(wheelCircle.Rotation);
        ShowWin(-1);
        spin = Tween.Rotate(this, wheelCircle.Transform, -(a + (720f * spinDuration)), spinDuration, Ease.InOutQuart);
        spin.OnUpdate = onStep;
        spin.OnComplete = onStepsDone;
    }

    protected override void OnCreate()
    {
        // Made once, so a spin's steps allocate nothing.
        onStep = Step;
        onStepsDone = Stopped;
    }

    protected override void OnStart() => Initialize();

    /// <summary>
    /// The menu left mid-spin: the spin was paid for with a claim or a video, so it stops at its end at
    /// once and its prize is paid, rather than dying with the routine.
    /// </summary>
    protected override void OnDisabled()
    {
        if (isSpinning && spin != null)
        {
            spin.Stop();
            if (wheelCircle != null)
            {
                wheelCircle.Rotation = spin.To;
            }

            Stopped();
        }
    }

    private static float Mod360(float degrees)
    {
        var m = degrees % 360f;
        return m < 0 ? m + 360f : m;
    }

    private void Step(float rotation)
    {
        var under = PieceUnderPointer(rotation);
        if (under != lastPieceUnderPointer)
        {
            lastPieceUnderPointer = under;
            TickCount++;
            AudioManager.Instance?.Play(tickSound);
        }
    }

    private void Stopped()
    {
        isSpinning = false;
        var piece = chosen!;
        ShowWin(piece.Index);
        var end = OnSpinEnd;
        OnSpinStart = null;
        OnSpinEnd = null;
        end?.Invoke(piece);
    }

    private void Build()
    {
        built = true;
        wheelPieces.Clear();
        var garage = InventoryManager.Instance;
        var bikes = garage?.IsRandomBikeAvailable() ?? false;
        for (var i = 0; i < PieceCount; i++)
        {
            var piece = new WheelPiece { Index = i };
            wheelPieces.Add(piece);
            if (Array.IndexOf(BikePieces, i) >= 0)
            {
                SetBikePiece(piece, bikes, garage);
            }
            else
            {
                SetCoinPiece(piece, 1000 * ((i / 2) + 1), i is 2 or 4 ? 70f : i == 0 ? 60f : 50f);
            }
        }

        pieceAngle = MathF.Floor(360f / wheelPieces.Count);
        halfPieceAngleWithPaddings = 0.75f * (pieceAngle * 0.5f);
        for (var i = 0; i < wheelPieces.Count; i++)
        {
            DrawPiece(wheelPieces[i]);
        }

        CalculateWeights();
    }

    private void Reroll()
    {
        var garage = InventoryManager.Instance;
        var bikes = garage?.IsRandomBikeAvailable() ?? false;
        foreach (var i in BikePieces)
        {
            if (i < wheelPieces.Count)
            {
                SetBikePiece(wheelPieces[i], bikes, garage);
                Redraw(wheelPieces[i]);
            }
        }
    }

    private void SetBikePiece(WheelPiece piece, bool bikes, InventoryManager? garage)
    {
        if (bikes && garage != null)
        {
            var b = garage.GetRandomBikeUnlocked();
            piece.Icon = b < garage.bikeSprites.Count ? garage.bikeSprites[b] : null;
            piece.Label = WheelPiece.BikeLabel;
            piece.Chance = 30f;
            piece.Amount = b;
        }
        else
        {
            SetCoinPiece(piece, 4000, 50f);
        }
    }

    private void SetCoinPiece(WheelPiece piece, int amount, float chance)
    {
        piece.Icon = coinSprite;
        piece.Label = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        piece.Chance = chance;
        piece.Amount = amount;
    }

    private void CalculateWeights()
    {
        accumulatedWeight = 0;
        nonZeroChances.Clear();
        foreach (var piece in wheelPieces)
        {
            accumulatedWeight += piece.Chance;
            piece.Weight = accumulatedWeight;
        }

        if (!HasNonZeroChance())
        {
            Log.Error(AllChancesZeroError);
        }
    }

    private bool HasNonZeroChance()
    {
        nonZeroChances.Clear();
        for (var i = 0; i < wheelPieces.Count; i++)
        {
            if (wheelPieces[i].Chance > 0f)
            {
                nonZeroChances.Add(i);
            }
        }

        return nonZeroChances.Count > 0;
    }

    /// <summary>A piece by the weights of the first build.</summary>
    private int GetRandomPieceIndex()
    {
        var r = Runtime.Current.Random.Range(0f, 1f) * accumulatedWeight;
        for (var i = 0; i < wheelPieces.Count; i++)
        {
            if (r < wheelPieces[i].Weight)
            {
                return i;
            }
        }

        return wheelPieces.Count - 1;
    }

    /// <summary>The wedge, its border line and the piece's object, turned to its place clockwise from the top.</summary>
    private void DrawPiece(WheelPiece piece)
    {
        if (wheelCircle == null)
        {
            return;
        }

        var disc = wheelCircle.GameObject;
        var radius = wheelCircle.SizeDelta.X * 0.5f;
        var i = piece.Index;
        var start = i == 0 ? BorderAfter(wheelPieces.Count - 1) - 360f : BorderAfter(i - 1);
        var end = BorderAfter(i);

        var wedge = Part(disc, "Wedge" + i, Vector2.Zero, wheelCircle.SizeDelta, new Vector2(0.5f, 0.5f));
        wedge.Rotation = -start;
        var fill = wedge.GameObject.AddComponent<Image>();
        fill.Sprite = new Sprite("art/ui/disc.svg", wheelCircle.SizeDelta.X, wheelCircle.SizeDelta.Y);
        fill.Color = pieceColors.Length > 0 ? pieceColors[i % pieceColors.Length] : Color.White;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = (end - start) / 360f;
        fill.RaycastTarget = false;

        var line = Part(disc, "Border" + i, Vector2.Zero, new Vector2(5, radius), new Vector2(0.5f, 0f));
        line.Rotation = -end;
        var lineImage = line.GameObject.AddComponent<Image>();
        lineImage.Color = Color.White;
        lineImage.RaycastTarget = false;

        // The piece's own object sits two thirds out, its top pointing away from the middle.
        var middle = PieceMiddle(i) * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(middle);
        var frame = Part(disc, "Piece" + i, new Vector2(s, c) * (radius * 0.64f), new Vector2(radius * 0.62f, radius * 0.62f), new Vector2(0.5f, 0.5f));
        frame.Rotation = -PieceMiddle(i);
        piece.Drawn = frame.GameObject;

        var picture = Part(frame.GameObject, "Picture", new Vector2(0, radius * 0.06f), new Vector2(radius * 0.5f, radius * 0.3f), new Vector2(0.5f, 0.5f)).GameObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var label = Part(frame.GameObject, "Label", new Vector2(0, -radius * 0.19f), new Vector2(radius * 0.56f, radius * 0.14f), new Vector2(0.5f, 0.5f)).GameObject.AddComponent<Text>();
        label.FontSize = radius * 0.13f;
        label.Alignment = TextAlignment.MiddleCenter;
        label.ShrinkToFit = true;
        label.Wrap = false;
        label.Color = Color.White;
        label.OutlineColor = Color.FromHex("#1c2233");
        var ring = Part(frame.GameObject, "WinRing", new Vector2(0, radius * 0.06f), new Vector2(radius * 0.34f, radius * 0.34f), new Vector2(0.5f, 0.5f)).GameObject.AddComponent<Image>();
        ring.Sprite = new Sprite("art/ui/wheel_win.svg", radius * 0.34f, radius * 0.34f);
        ring.RaycastTarget = false;
        ring.GameObject.SetActive(false);
        var marker = Part(frame.GameObject, "BikeMarker", new Vector2(radius * 0.22f, radius * 0.2f), new Vector2(radius * 0.16f, radius * 0.16f), new Vector2(0.5f, 0.5f)).GameObject.AddComponent<Image>();
        marker.Sprite = new Sprite("art/ui/star_on.svg", radius * 0.16f, radius * 0.16f);
        marker.RaycastTarget = false;
        Redraw(piece);
    }

    /// <summary>A bike piece shows its picture and the bike marker; a coin piece its picture and its label.</summary>
    private static void Redraw(WheelPiece piece)
    {
        // Left alone once the menu is torn down (a spin finished as the scene went away).
        if (piece.Drawn is not { IsDestroyed: false } frame)
        {
            return;
        }

        var picture = frame.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        var label = frame.Transform.GetChild(1).GameObject;
        var marker = frame.Transform.GetChild(3).GameObject;
        picture.Sprite = piece.Icon;
        // A bike piece says nothing: its label is what marks it as a bike, not a text to show.
        label.GetComponent<Text>()!.Value = piece.IsBike ? "" : piece.Label;
        label.SetActive(!piece.IsBike);
        marker.SetActive(piece.IsBike);
    }

    private void ShowWin(int index)
    {
        foreach (var piece in wheelPieces)
        {
            if (piece.Drawn is { IsDestroyed: false } frame)
            {
                frame.Transform.GetChild(2).GameObject.SetActive(piece.Index == index);
            }
        }
    }

    private static RectTransform Part(GameObject parent, string name, Vector2 position, Vector2 size, Vector2 pivot) =>
        RectTransform.CreateAnchored(name, parent, new Vector2(0.5f, 0.5f), position, size, pivot);
}
