using System.Globalization;
using FlipRider.Engine.Ui;

namespace FlipRider.Engine.Localization;

/// <summary>
/// Keeps a label on its object in the selected language: it shows the text of <see cref="Key"/>
/// (formatted with <see cref="Arguments"/> when there are any) and follows every change of locale
/// while it is enabled. Without a localization service the label keeps what it was given.
/// </summary>
public sealed class LocalizedText : Component
{
    private string key = "";
    private object[] arguments = [];
    private LocalizationService? listeningTo;

    public string Key
    {
        get => key;
        set
        {
            key = value ?? "";
            Refresh();
        }
    }

    /// <summary>Values for the text's {0}, {1} … placeholders.</summary>
    public object[] Arguments
    {
        get => arguments;
        set
        {
            arguments = value ?? [];
            Refresh();
        }
    }

    /// <summary>Gives a label a key; its text is set at once, and again whenever the locale changes.</summary>
    public static LocalizedText Bind(Text label, string key, params object[] arguments)
    {
        var localized = label.GameObject.AddComponent<LocalizedText>();
        localized.arguments = arguments;
        localized.Key = key;
        return localized;
    }

    /// <summary>Sets the label from the service's selected locale.</summary>
    public void Refresh()
    {
        var label = GetComponent<Text>();
        var service = LocalizationService.Current;
        if (label == null || service == null || key.Length == 0)
        {
            return;
        }

        var text = service.Get(key);
        if (arguments.Length > 0)
        {
            try
            {
                text = string.Format(CultureInfo.InvariantCulture, text, arguments);
            }
            catch (FormatException)
            {
                Log.Warning($"Text '{key}' in {service.SelectedLocale.Code} has placeholders that do not fit; shown as written.");
            }
        }

        label.Value = text;
    }

    protected internal override void OnEnabled()
    {
        listeningTo = LocalizationService.Current;
        if (listeningTo != null)
        {
            listeningTo.SelectedLocaleChanged += Refresh;
        }

        Refresh();
    }

    protected internal override void OnDisabled()
    {
        if (listeningTo != null)
        {
            listeningTo.SelectedLocaleChanged -= Refresh;
            listeningTo = null;
        }
    }
}
