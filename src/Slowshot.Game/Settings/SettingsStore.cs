using System.Text;
using System.Text.Json;
using Slowshot.Engine;

namespace Slowshot.Game.Settings;

/// <summary>
/// Reads and writes the settings file. A missing or broken file gives the defaults with one log line
/// (a broken one is first copied aside, so nothing the player wrote is lost); every save writes the
/// whole file to a temporary file beside it and renames that over the old one, so a crash mid-write
/// never leaves half a file.
/// </summary>
/// <remarks>
/// The file is one JSON object: the option names of <see cref="GameSettings"/> with numbers, true/false
/// and the window mode and crosshair colour by name, and "bindings", an object from action name to its three bindings
/// (primary, secondary, gamepad) as text, for example <c>"Fire": ["Mouse:Left", "None", "Pad:RightTrigger"]</c>.
/// Options missing from the file keep their defaults.
/// </remarks>
public sealed class SettingsStore
{
    public const int FormatVersion = 1;

    public SettingsStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>Where a broken file is copied before it is replaced.</summary>
    public string BrokenCopyPath => Path + ".broken";

    /// <summary>The settings in the file, or the defaults when it is missing or broken.</summary>
    public GameSettings Load()
    {
        if (!File.Exists(Path))
        {
            Log.Info($"Settings: no file at {Path} yet; playing with the defaults.");
            return new GameSettings();
        }
        string text;
        try
        {
            text = File.ReadAllText(Path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings: {Path} cannot be read ({ex.Message}); playing with the defaults.");
            return new GameSettings();
        }
        if (TryParse(text, out var settings, out var problem))
        {
            return settings;
        }
        var kept = KeepBrokenCopy();
        Log.Warning($"Settings: {Path} is broken ({problem}); playing with the defaults{kept}. The file is rewritten at the next change.");
        return new GameSettings();
    }

    /// <summary>Writes the whole file: a temporary file first, then renamed over the old one.</summary>
    /// <returns>Null, or what went wrong (the old file is then left as it was).</returns>
    public string? Save(GameSettings settings)
    {
        var temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.WriteAllText(temp, ToJson(settings), new UTF8Encoding(false));
            File.Move(temp, Path, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var problem = $"Settings could not be saved to {Path}: {ex.Message}";
            Log.Warning(problem);
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Settings: the temporary file {temp} is left behind: {cleanup.Message}");
            }
            return problem;
        }
    }

    public static string ToJson(GameSettings s)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("mouseSensitivity", s.mouseSensitivity);
            w.WriteBoolean("invertY", s.invertY);
            w.WriteNumber("fieldOfView", s.fieldOfView);
            w.WriteNumber("masterVolume", s.masterVolume);
            w.WriteNumber("musicVolume", s.musicVolume);
            w.WriteNumber("effectsVolume", s.effectsVolume);
            w.WriteString("windowMode", s.windowMode.ToString());
            w.WriteNumber("windowWidth", s.windowWidth);
            w.WriteNumber("windowHeight", s.windowHeight);
            w.WriteBoolean("vsync", s.vsync);
            w.WriteNumber("frameCap", s.frameCap);
            w.WriteNumber("cameraShake", s.cameraShake);
            w.WriteNumber("viewBob", s.viewBob);
            w.WriteBoolean("touchControls", s.touchControls);
            w.WriteBoolean("killReplay", s.killReplay);
            w.WriteString("crosshairColour", s.crosshairColour.ToString());
            w.WriteNumber("crosshairSize", s.crosshairSize);
            w.WriteNumber("crosshairOpacity", s.crosshairOpacity);
            w.WriteBoolean("colourSafePalette", s.colourSafePalette);
            w.WriteNumber("gamepadDeadzone", s.gamepadDeadzone);
            w.WriteString("graphicsQuality", s.graphicsQuality.ToString());
            w.WriteBoolean("graphicsQualityChosen", s.graphicsQualityChosen);
            w.WriteNumber("renderScale", s.renderScale);
            w.WriteNumber("lightsPerObject", s.lightsPerObject);
            w.WriteBoolean("specularHighlights", s.specularHighlights);
            w.WriteBoolean("perPixelLighting", s.perPixelLighting);
            w.WriteBoolean("fog", s.fog);
            w.WriteStartObject("bindings");
            for (var a = 0; a < (int)GameAction.Count; a++)
            {
                w.WriteStartArray(((GameAction)a).ToString());
                for (var slot = 0; slot < 3; slot++)
                {
                    w.WriteStringValue(s.bindings[a, slot].ToString());
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Reads a settings file's text; false with the reason when it is not one.</summary>
    public static bool TryParse(string text, out GameSettings settings, out string? problem)
    {
        settings = new GameSettings();
        problem = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            problem = $"not JSON: {ex.Message}";
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the file is not a JSON object";
                return false;
            }
            try
            {
                var s = settings;
                ReadFloat(root, "mouseSensitivity", ref s.mouseSensitivity);
                ReadBool(root, "invertY", ref s.invertY);
                ReadFloat(root, "fieldOfView", ref s.fieldOfView);
                ReadFloat(root, "masterVolume", ref s.masterVolume);
                ReadFloat(root, "musicVolume", ref s.musicVolume);
                ReadFloat(root, "effectsVolume", ref s.effectsVolume);
                if (root.TryGetProperty("windowMode", out var mode))
                {
                    if (mode.ValueKind != JsonValueKind.String || !Enum.TryParse<WindowMode>(mode.GetString(), false, out var m) || !Enum.IsDefined(m) || char.IsDigit(mode.GetString()![0]))
                    {
                        throw new FormatException($"windowMode must be one of {string.Join(", ", Enum.GetNames<WindowMode>())}");
                    }
                    s.windowMode = m;
                }
                ReadInt(root, "windowWidth", ref s.windowWidth);
                ReadInt(root, "windowHeight", ref s.windowHeight);
                ReadBool(root, "vsync", ref s.vsync);
                ReadInt(root, "frameCap", ref s.frameCap);
                ReadFloat(root, "cameraShake", ref s.cameraShake);
                ReadFloat(root, "viewBob", ref s.viewBob);
                ReadBool(root, "touchControls", ref s.touchControls);
                ReadBool(root, "killReplay", ref s.killReplay);
                ReadEnum(root, "crosshairColour", ref s.crosshairColour);
                ReadFloat(root, "crosshairSize", ref s.crosshairSize);
                ReadFloat(root, "crosshairOpacity", ref s.crosshairOpacity);
                ReadBool(root, "colourSafePalette", ref s.colourSafePalette);
                ReadFloat(root, "gamepadDeadzone", ref s.gamepadDeadzone);
                ReadEnum(root, "graphicsQuality", ref s.graphicsQuality);
                ReadBool(root, "graphicsQualityChosen", ref s.graphicsQualityChosen);
                ReadInt(root, "renderScale", ref s.renderScale);
                ReadInt(root, "lightsPerObject", ref s.lightsPerObject);
                ReadBool(root, "specularHighlights", ref s.specularHighlights);
                ReadBool(root, "perPixelLighting", ref s.perPixelLighting);
                ReadBool(root, "fog", ref s.fog);
                if (root.TryGetProperty("bindings", out var bindings))
                {
                    ReadBindings(bindings, s.bindings);
                }
                s.Clamp();
                return true;
            }
            catch (FormatException ex)
            {
                settings = new GameSettings();
                problem = ex.Message;
                return false;
            }
        }
    }

    private static void ReadBindings(JsonElement element, InputBinding[,] table)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("bindings must be an object of action names");
        }
        foreach (var entry in element.EnumerateObject())
        {
            if (!Enum.TryParse<GameAction>(entry.Name, false, out var action) || action < 0 || action >= GameAction.Count || char.IsDigit(entry.Name[0]))
            {
                throw new FormatException($"bindings: '{entry.Name}' is not an action");
            }
            if (entry.Value.ValueKind != JsonValueKind.Array || entry.Value.GetArrayLength() != 3)
            {
                throw new FormatException($"bindings.{entry.Name} must list three bindings: primary, secondary, gamepad");
            }
            var slot = 0;
            foreach (var item in entry.Value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || !InputBinding.TryParse(item.GetString(), out var binding))
                {
                    throw new FormatException($"bindings.{entry.Name}[{slot}]: '{item}' is not an input");
                }
                if (!binding.IsNone && binding.IsGamepad != (slot == (int)BindingSlot.Gamepad))
                {
                    throw new FormatException($"bindings.{entry.Name}[{slot}]: {binding} belongs in the {(binding.IsGamepad ? "gamepad" : "keyboard and mouse")} places");
                }
                table[(int)action, slot] = binding;
                slot++;
            }
        }
        // One input, one action: the same refusal the bindings screen gives.
        for (var a = 0; a < table.GetLength(0); a++)
        {
            for (var s = 0; s < 3; s++)
            {
                var b = table[a, s];
                if (b.IsNone)
                {
                    continue;
                }
                for (var a2 = 0; a2 < table.GetLength(0); a2++)
                {
                    for (var s2 = 0; s2 < 3; s2++)
                    {
                        if ((a2 != a || s2 != s) && table[a2, s2] == b && !InputBindings.CanShareInputs((GameAction)a, (GameAction)a2))
                        {
                            throw new FormatException($"bindings: {b} is bound to both {(GameAction)a} and {(GameAction)a2}");
                        }
                    }
                }
            }
        }
    }

    private static void ReadFloat(JsonElement root, string name, ref float value)
    {
        if (!root.TryGetProperty(name, out var e))
        {
            return;
        }
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
        {
            throw new FormatException($"{name} must be a number");
        }
        value = v;
    }

    private static void ReadInt(JsonElement root, string name, ref int value)
    {
        if (!root.TryGetProperty(name, out var e))
        {
            return;
        }
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v))
        {
            throw new FormatException($"{name} must be a whole number");
        }
        value = v;
    }

    private static void ReadEnum<T>(JsonElement root, string name, ref T value)
        where T : struct, Enum
    {
        if (!root.TryGetProperty(name, out var e))
        {
            return;
        }
        if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 0 } text || char.IsDigit(text[0]) || text[0] == '-'
            || !Enum.TryParse<T>(text, false, out var v) || !Enum.IsDefined(v))
        {
            throw new FormatException($"{name} must be one of {string.Join(", ", Enum.GetNames<T>())}");
        }
        value = v;
    }

    private static void ReadBool(JsonElement root, string name, ref bool value)
    {
        if (!root.TryGetProperty(name, out var e))
        {
            return;
        }
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw new FormatException($"{name} must be true or false");
        }
        value = e.GetBoolean();
    }

    private string KeepBrokenCopy()
    {
        try
        {
            File.Copy(Path, BrokenCopyPath, overwrite: true);
            return $" (the file is kept as {BrokenCopyPath})";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $" (it could not be copied aside: {ex.Message})";
        }
    }
}
