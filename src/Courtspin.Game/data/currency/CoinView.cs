using System.Globalization;
using Courtspin.Engine;

/// <summary>The label that shows a coin amount; every coin amount reaches the screen through <see cref="Output"/>.</summary>
public sealed class CoinView : Component
{
    public UIText? _viewText;
    /// <summary>Also shows the amount in a sprite font (the title's big coin numbers), when set.</summary>
    public Vorlane.Vorkit.Utils.uGUISpriteFontController? _viewSpriteFont;
    /// <summary>Seconds <see cref="CountTo"/> takes to count up to a new total; 0 shows it at once.</summary>
    public float _countUpSeconds;

    [NonSerialized] private double _shown;
    [NonSerialized] private double _countFrom;
    [NonSerialized] private double _countTarget;
    [NonSerialized] private float _countElapsed;
    [NonSerialized] private bool _counting;
    [NonSerialized] private string? _countFormat;

    /// <summary>The amount the label shows now (during a count-up, the value passed on the way).</summary>
    public double ShownAmount => _shown;

    /// <summary>True while the label counts up towards a new total.</summary>
    public bool IsCounting => _counting;

    /// <summary>
    /// Shows <paramref name="coinAmount"/> by counting up to it from what is shown over
    /// <see cref="_countUpSeconds"/>, starting again from the passed value when a new total comes
    /// during the count. Smaller totals (coins spent) are shown at once.
    /// </summary>
    public void CountTo(double coinAmount, string? format = null)
    {
        if (_countUpSeconds <= 0f || !(coinAmount > _shown))
        {
            Output(coinAmount, format);
            return;
        }
        _countFrom = _shown;
        _countTarget = coinAmount;
        _countElapsed = 0f;
        _countFormat = format;
        _counting = true;
    }

    protected override void Update()
    {
        if (!_counting) return;
        _countElapsed += Time.DeltaTime;
        float r = MathF.Min(1f, _countElapsed / _countUpSeconds);
        if (r >= 1f)
        {
            Output(_countTarget, _countFormat);
            return;
        }
        double value = _countFrom + (_countTarget - _countFrom) * Util.Easing.quadOut(r);
        Write(ToShown(value), _countFormat);
        _shown = value;
    }

    public void Output(float coinAmount, string? format = null)
    {
        _counting = false;
        _shown = coinAmount;
        Write(coinAmount, format);
    }

    private void Write(float coinAmount, string? format)
    {
        // Scoring rewrites the total several times a second: format into a stack buffer so the
        // label changes without a new string each time.
        Span<char> buffer = stackalloc char[64];
        int n = FormatTo(buffer, coinAmount, format);
        if (n >= 0)
        {
            _viewText?.SetText(buffer[..n]);
            _viewSpriteFont?.SetText(buffer[..n]);
            return;
        }
        if (_viewText == null && _viewSpriteFont == null) return;
        var text = Format(coinAmount, format);
        if (_viewText != null) _viewText.Text = text;
        if (_viewSpriteFont != null) _viewSpriteFont.Text = text;
    }

    /// <summary>
    /// The coin total (a double) by the same rule: the rule works in floats, so the total is shown as
    /// the nearest float, which a label with at most a few digits cannot tell apart.
    /// </summary>
    public void Output(double coinAmount, string? format = null)
    {
        Output(ToShown(coinAmount), format);
        _shown = coinAmount;
    }

    /// <summary>The nearest float, held inside the float range: a total too large for one shows as the largest float, not as infinity.</summary>
    public static float ToShown(double coinAmount)
        => double.IsNaN(coinAmount) ? float.NaN : (float)Math.Clamp(coinAmount, float.MinValue, float.MaxValue);

    /// <summary>
    /// K, M, G, T, P above 1e3, 1e6, 1e9, 1e12, 1e15 (strictly greater) with the caller's format;
    /// smaller amounts are shown whole.
    /// </summary>
    public static string Format(float coinAmount, string? format)
    {
        Span<char> buffer = stackalloc char[64];
        int n = FormatTo(buffer, coinAmount, format);
        if (n >= 0) return new string(buffer[..n]);
        // Only a format asking for dozens of decimals gets here.
        for (int size = 256; size <= 1 << 20; size *= 2)
        {
            var big = new char[size];
            n = FormatTo(big, coinAmount, format);
            if (n >= 0) return new string(big, 0, n);
        }
        throw new FormatException($"The coin format '{format}' gives an unreasonably long text.");
    }

    /// <summary>Writes the display text into <paramref name="destination"/>; returns its length, or −1 when it does not fit.</summary>
    public static int FormatTo(Span<char> destination, float coinAmount, string? format)
    {
        float shown; char suffix;
        if (coinAmount > 1e15f) { shown = coinAmount / 1e15f; suffix = 'P'; }
        else if (coinAmount > 1e12f) { shown = coinAmount / 1e12f; suffix = 'T'; }
        else if (coinAmount > 1e9f) { shown = coinAmount / 1e9f; suffix = 'G'; }
        else if (coinAmount > 1e6f) { shown = coinAmount / 1e6f; suffix = 'M'; }
        else if (coinAmount > 1e3f) { shown = coinAmount / 1e3f; suffix = 'K'; }
        else { shown = coinAmount; suffix = '\0'; format = "F0"; }
        int n = FormatNumber(destination, shown, format);
        if (n < 0) return -1;
        if (suffix != '\0')
        {
            if (n >= destination.Length) return -1;
            destination[n++] = suffix;
        }
        return n;
    }

    private static int FormatNumber(Span<char> destination, float value, string? format)
    {
        var inv = CultureInfo.InvariantCulture;
        int written;
        if (string.IsNullOrEmpty(format))
            return value.TryFormat(destination, out written, default, inv) ? written : -1;
        if ((format[0] == 'F' || format[0] == 'f') && !float.IsNaN(value) && !float.IsInfinity(value)
            && FixedDecimals(format, out int decimals))
        {
            // Halves go away from zero: round the float's exact value ourselves, then print it. Scaling a
            // float by a power of ten up to 10^12 is exact in double, so the rounding is exact too.
            double rounded = Math.Round((double)value, Math.Min(decimals, 15), MidpointRounding.AwayFromZero);
            if (rounded == 0) rounded = 0;   // no "-0" for a tiny negative amount
            return rounded.TryFormat(destination, out written, format, inv) ? written : -1;
        }
        return value.TryFormat(destination, out written, format, inv) ? written : -1;
    }

    /// <summary>Decimals of "F&lt;n&gt;"; a bare "F" means the invariant default of 2.</summary>
    private static bool FixedDecimals(string format, out int decimals)
    {
        if (format.Length == 1)
        {
            decimals = NumberFormatInfo.InvariantInfo.NumberDecimalDigits;
            return true;
        }
        return int.TryParse(format.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out decimals);
    }
}
