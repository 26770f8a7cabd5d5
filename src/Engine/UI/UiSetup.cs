namespace Engine.UI;

/// <summary>Start-up of the UI: one call per runtime.</summary>
public static class UiSetup
{
    /// <summary>
    /// Installs the UI on the runtime with the font at <paramref name="fontPath"/> (a resource path without
    /// extension, read as ".otf" or ".ttf" from the content folder) as the labels' default. A missing or broken font
    /// is reported once; the UI then works without text. Calling it again returns the module already installed
    /// (and sets its font when it had none).
    /// </summary>
    public static UiModule Install(Runtime runtime, string? fontPath)
    {
        var module = runtime.GetModule<UiModule>();
        if (module is null)
        {
            module = new UiModule();
            runtime.AddModule(module);
        }
        if (fontPath is not null && module.DefaultFont is null)
        {
            string? file = runtime.Resources.FindFile(fontPath, ".otf") ?? runtime.Resources.FindFile(fontPath, ".ttf");
            if (file is null) Log.Warning($"UI font '{fontPath}' not found; labels show no text");
            else module.DefaultFont = UiFont.FromFile(file);
        }
        return module;
    }
}
