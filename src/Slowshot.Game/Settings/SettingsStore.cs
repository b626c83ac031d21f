using System.Text;
using System.Text.Json;
using Slowshot.Engine;

namespace Slowshot.Game.Settings;

/// <summary>
/// Reads and writes the settings file. A missing file gives the defaults with one log line; a file that
/// is not a settings object at all gives the defaults too, and a value the game cannot use falls back to
/// its default alone, keeping every other setting and binding (either way the file is first copied
/// aside, so nothing the player wrote is lost). A file that cannot be read or may not be written is left
/// exactly as it is, and <see cref="NotSavingReason"/> says that settings are not being saved. Every save
/// writes the whole file to a temporary file of its own beside it, syncs it to disk, keeps the previous
/// file as <see cref="BackupPath"/> and renames the new one into place, so a crash, a power cut or a
/// second copy of the game saving at the same moment never leaves half a file.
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

    private bool _leaveFileAlone;

    public SettingsStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>Where a broken file is copied before it is replaced.</summary>
    public string BrokenCopyPath => Path + ".broken";

    /// <summary>The file as it was before the last save.</summary>
    public string BackupPath => Path + ".bak";

    /// <summary>Null while changes are saved; otherwise why not, in a few words for the player.</summary>
    public string? NotSavingReason { get; private set; }

    /// <summary>The settings in the file, or the defaults when it is missing or broken.</summary>
    public GameSettings Load()
    {
        if (Directory.Exists(Path))
        {
            LeaveFileAlone("the settings file cannot be read");
            Log.Warning($"Settings: {Path} is a folder, not a settings file; playing with the defaults. It is left as it is and changes will not be saved this session.");
            return new GameSettings();
        }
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
            LeaveFileAlone("the settings file cannot be read");
            Log.Warning($"Settings: {Path} cannot be read ({ex.Message}); playing with the defaults. The file is left as it is and changes will not be saved this session.");
            return new GameSettings();
        }
        var readOnly = !CanWrite(Path);
        if (readOnly)
        {
            LeaveFileAlone("the settings file is read-only");
        }
        var notSaved = readOnly ? " The file is read-only, so it is left as it is and changes will not be saved this session." : string.Empty;
        if (!TryParse(text, out var settings, out var problem))
        {
            var kept = readOnly ? string.Empty : KeepBrokenCopy();
            Log.Warning($"Settings: {Path} is broken ({problem}); playing with the defaults{kept}.{(readOnly ? notSaved : " The file is rewritten at the next change.")}");
            return new GameSettings();
        }
        if (problem is not null)
        {
            var kept = readOnly ? string.Empty : KeepBrokenCopy();
            Log.Warning($"Settings: {Path} has values the game cannot use ({problem}); every other setting and binding is kept{kept}.{notSaved}");
        }
        else if (readOnly)
        {
            Log.Warning($"Settings: {Path} is read-only; it is read, but changes will not be saved this session.");
        }
        return settings;
    }

    /// <summary>Writes the whole file durably, keeping the previous one as <see cref="BackupPath"/>.</summary>
    /// <returns>Null, or what went wrong (the old file is then left as it was).</returns>
    public string? Save(GameSettings settings)
    {
        if (_leaveFileAlone)
        {
            return $"Settings are not saved: {NotSavingReason}.";
        }
        try
        {
            DurableFile.Replace(Path, ToJson(settings), BackupPath);
            if (NotSavingReason is not null)
            {
                NotSavingReason = null;
                Log.Info($"Settings: {Path} is being saved again.");
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var problem = $"Settings could not be saved to {Path}: {ex.Message}";
            if (NotSavingReason is null)
            {
                Log.Warning(problem);
            }
            NotSavingReason = "the settings folder cannot be written";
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
            w.WriteString("difficulty", s.difficulty.ToString());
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

    /// <summary>
    /// Reads a settings file's text; false with the reason when it is not one at all (not JSON, not an
    /// object). A value the game cannot use (a wrong type, an unknown name, an input in the wrong place)
    /// falls back to its default on its own and is named in <paramref name="problem"/>; the result is
    /// still true and every other setting and binding is kept.
    /// </summary>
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
            var s = settings;
            var r = new FieldReader(root);
            r.Float("mouseSensitivity", ref s.mouseSensitivity);
            r.Bool("invertY", ref s.invertY);
            r.Float("fieldOfView", ref s.fieldOfView);
            r.Float("masterVolume", ref s.masterVolume);
            r.Float("musicVolume", ref s.musicVolume);
            r.Float("effectsVolume", ref s.effectsVolume);
            r.Enum("windowMode", ref s.windowMode);
            r.Int("windowWidth", ref s.windowWidth);
            r.Int("windowHeight", ref s.windowHeight);
            r.Bool("vsync", ref s.vsync);
            r.Int("frameCap", ref s.frameCap);
            r.Float("cameraShake", ref s.cameraShake);
            r.Float("viewBob", ref s.viewBob);
            r.Bool("touchControls", ref s.touchControls);
            r.Bool("killReplay", ref s.killReplay);
            r.Enum("crosshairColour", ref s.crosshairColour);
            r.Float("crosshairSize", ref s.crosshairSize);
            r.Float("crosshairOpacity", ref s.crosshairOpacity);
            r.Bool("colourSafePalette", ref s.colourSafePalette);
            r.Enum("difficulty", ref s.difficulty);
            r.Float("gamepadDeadzone", ref s.gamepadDeadzone);
            r.Enum("graphicsQuality", ref s.graphicsQuality);
            r.Bool("graphicsQualityChosen", ref s.graphicsQualityChosen);
            r.Int("renderScale", ref s.renderScale);
            r.Int("lightsPerObject", ref s.lightsPerObject);
            r.Bool("specularHighlights", ref s.specularHighlights);
            r.Bool("perPixelLighting", ref s.perPixelLighting);
            r.Bool("fog", ref s.fog);
            if (root.TryGetProperty("bindings", out var bindings))
            {
                r.Bindings(bindings, s.bindings);
            }
            s.Clamp();
            problem = r.Problems.Count == 0 ? null : string.Join("; ", r.Problems);
            return true;
        }
    }

    /// <summary>Reads the fields of a settings object; a field it cannot use keeps its default and is noted.</summary>
    private sealed class FieldReader(JsonElement root)
    {
        public List<string> Problems { get; } = new();

        public void Float(string name, ref float value)
        {
            if (!root.TryGetProperty(name, out var e))
            {
                return;
            }
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
            {
                Problems.Add($"{name} must be a number (it keeps its default)");
                return;
            }
            value = v;
        }

        public void Int(string name, ref int value)
        {
            if (!root.TryGetProperty(name, out var e))
            {
                return;
            }
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v))
            {
                Problems.Add($"{name} must be a whole number (it keeps its default)");
                return;
            }
            value = v;
        }

        public void Enum<T>(string name, ref T value)
            where T : struct, Enum
        {
            if (!root.TryGetProperty(name, out var e))
            {
                return;
            }
            if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 0 } text || char.IsDigit(text[0]) || text[0] == '-'
                || !System.Enum.TryParse<T>(text, false, out var v) || !System.Enum.IsDefined(v))
            {
                Problems.Add($"{name} must be one of {string.Join(", ", System.Enum.GetNames<T>())} (it keeps its default)");
                return;
            }
            value = v;
        }

        public void Bool(string name, ref bool value)
        {
            if (!root.TryGetProperty(name, out var e))
            {
                return;
            }
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                Problems.Add($"{name} must be true or false (it keeps its default)");
                return;
            }
            value = e.GetBoolean();
        }

        /// <summary>
        /// Reads each action's three bindings; a binding it cannot use keeps that place's default. Where the
        /// file binds one input to two actions that cannot share it, the one the file names later gives it
        /// up, and a default the file's binding collides with is the one given up.
        /// </summary>
        public void Bindings(JsonElement element, InputBinding[,] table)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                Problems.Add("bindings must be an object of action names (every binding keeps its default)");
                return;
            }
            var fromFile = new bool[table.GetLength(0), 3];
            var order = new int[table.GetLength(0)];
            var next = 1;
            foreach (var entry in element.EnumerateObject())
            {
                if (!System.Enum.TryParse<GameAction>(entry.Name, false, out var action) || action < 0 || action >= GameAction.Count || char.IsDigit(entry.Name[0]))
                {
                    Problems.Add($"bindings: '{entry.Name}' is not an action (left out)");
                    continue;
                }
                if (entry.Value.ValueKind != JsonValueKind.Array || entry.Value.GetArrayLength() != 3)
                {
                    Problems.Add($"bindings.{entry.Name} must list three bindings: primary, secondary, gamepad (it keeps its defaults)");
                    continue;
                }
                order[(int)action] = next++;
                var slot = 0;
                foreach (var item in entry.Value.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String || !InputBinding.TryParse(item.GetString(), out var binding))
                    {
                        Problems.Add($"bindings.{entry.Name}[{slot}]: '{item}' is not an input (it keeps its default)");
                    }
                    else if (!binding.IsNone && binding.IsGamepad != (slot == (int)BindingSlot.Gamepad))
                    {
                        Problems.Add($"bindings.{entry.Name}[{slot}]: {binding} belongs in the {(binding.IsGamepad ? "gamepad" : "keyboard and mouse")} places (it keeps its default)");
                    }
                    else
                    {
                        table[(int)action, slot] = binding;
                        fromFile[(int)action, slot] = true;
                    }
                    slot++;
                }
            }
            // One input, one action: the same refusal the bindings screen gives. The file's bindings claim
            // their inputs first, in the file's order, then the defaults; a later claim on a taken input
            // that cannot share it is cleared.
            var claims = new List<(int Order, int Action, int Slot)>();
            for (var a = 0; a < table.GetLength(0); a++)
            {
                for (var s = 0; s < 3; s++)
                {
                    claims.Add((fromFile[a, s] ? order[a] : int.MaxValue, a, s));
                }
            }
            claims.Sort();
            var kept = new List<(int Action, InputBinding Binding)>();
            foreach (var (_, a, s) in claims)
            {
                var b = table[a, s];
                if (b.IsNone)
                {
                    continue;
                }
                var holder = kept.FindIndex(k => k.Binding == b && !InputBindings.CanShareInputs((GameAction)k.Action, (GameAction)a));
                if (holder >= 0)
                {
                    Problems.Add($"bindings: {b} is bound to both {(GameAction)kept[holder].Action} and {(GameAction)a}; {(GameAction)a} gives it up");
                    table[a, s] = InputBinding.None;
                    continue;
                }
                kept.Add((a, b));
            }
        }
    }

    private void LeaveFileAlone(string reason)
    {
        _leaveFileAlone = true;
        NotSavingReason = reason;
    }

    private static bool CanWrite(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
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
