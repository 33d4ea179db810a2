using Quillet.Platform;

namespace Quillet.Shell;

/// <summary>
/// A number label that rolls towards its target once per frame: counting up takes about
/// <see cref="MAX_STEP"/> frames whatever the distance; counting down by less than that lands at once.
/// </summary>
public sealed class OverlayNumber : Behaviour
{
    public const int MAX_STEP = 30;

    /// <summary>Format used from 1000 on; below that the number is written plainly.</summary>
    public string m_formatString = NumberFormat.Plain;

    private Label? _text;
    private int endNumber;
    private int startNumber;
    private int step;

    public int EndNumber => endNumber;
    /// <summary>The value shown now.</summary>
    public int StartNumber => startNumber;
    public int Step => step;
    public bool IsRolling => startNumber != endNumber;

    // Taken at creation as well as at start, so a value set in the frame the label was made is not lost.
    protected override void Awake() => _text = GetComponent<Label>();

    protected override void Start() => _text ??= GetComponent<Label>();

    public void SetNum(int endNumber)
    {
        _text ??= GetComponent<Label>();
        if (_text == null) return;
        this.endNumber = endNumber;
        if (endNumber == startNumber) return;
        step = (int)MathF.Ceiling((float)(endNumber - startNumber) / MAX_STEP);
    }

    /// <summary>Shows the number at once.</summary>
    public void SetStartNumber(int number)
    {
        startNumber = number;
        endNumber = number;
        Show(number);
    }

    public void Reset()
    {
        startNumber = 0;
        endNumber = 0;
        _text ??= GetComponent<Label>();
        if (_text != null) _text.Text = "0";
    }

    protected override void Update()
    {
        if (startNumber == endNumber) return;
        int v = startNumber + step;
        // a step of 0 (a drop of less than MAX_STEP) also snaps here, since v is still above the target
        if (step >= 0 ? v > endNumber : v < endNumber) v = endNumber;
        startNumber = v;
        Show(v);
    }

    private void Show(int v)
    {
        _text ??= GetComponent<Label>();
        if (_text == null) return;
        _text.Text = NumberFormat.Score(v, m_formatString);
    }
}
