using Quillet.Platform;

namespace Quillet;

/// <summary>Keeps the label on its object translated, also when the language changes.</summary>
public sealed class LanguageComponent : Behaviour
{
    /// <summary>Wrapped lines must not overlap, so spacing never goes below the font's own line height.</summary>
    public const float MinLineSpacing = 1f;

    public string m_id = "TXT_NO_10001";
    public string m_suffix = "";
    /// <summary>Line spacing given to the label; 0 keeps the label's own.</summary>
    public float m_linespace_default = 0.5f;

    private Label? _label;
    private Action? _handler;

    protected override void Start()
    {
        _label = Owner.GetComponent<Label>();
        Set();
        _handler ??= TransformLanuage;
        Language.Instance.AddEvent(_handler);
    }

    protected override void OnDestroy()
    {
        if (_handler != null) Language.Instance.RemoveEvent(_handler);
    }

    public void Set()
    {
        _label ??= Owner?.GetComponent<Label>();
        if (_label == null) return;
        _label.Text = Language.Instance.GetText(m_id) + m_suffix;
        if (m_linespace_default != 0) _label.LineSpacing = MathF.Max(m_linespace_default, MinLineSpacing);
    }

    public void SetText(string id)
    {
        m_id = id;
        Set();
    }

    public void TransformLanuage() => Set();
}
