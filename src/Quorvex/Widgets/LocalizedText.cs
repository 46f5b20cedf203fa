using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Services.Language;

namespace Quorvex.Widgets;

/// <summary>
/// Keeps a text in the current language: writes what its source gives when bound, and again in
/// the first frame (or the first enabling) after the language changed. The per-frame check is one
/// comparison; the source runs only on a change.
/// </summary>
public sealed class LocalizedText : Component
{
    private int _version = -1;

    /// <summary>The lookup whose language the text follows.</summary>
    public Localization? Localization { get; set; }

    public Text? Target { get; set; }

    public Func<string>? Source { get; set; }

    /// <summary>Writes the text now, whatever the language's version.</summary>
    public void Refresh()
    {
        if (Target != null && Source != null && !Target.IsDestroyed)
        {
            Target.Value = Source();
        }

        // Read after the source ran: its first lookup may have loaded the tables.
        _version = Localization?.Version ?? 0;
    }

    protected override void OnEnable() => Check();

    protected override void Update() => Check();

    private void Check()
    {
        if (Localization != null && _version != Localization.Version)
        {
            Refresh();
        }
    }
}
