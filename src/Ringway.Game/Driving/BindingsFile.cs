using System.Text.Json;
using System.Text.Json.Nodes;
using Ringway.Engine;

namespace Ringway.Game.Driving;

/// <summary>
/// Keeps the player's <see cref="ControlBindings"/> in "controls.json" in the data folder: versioned JSON, each
/// action with its keyboard and gamepad keys by name, written whole or not at all on every change. A file that
/// cannot be read as bindings is moved aside with one log line and the defaults are used.
/// </summary>
public static class BindingsFile
{
    public const string FileName = "controls.json";
    const int Version = 1;
    const long MaxBytes = 64 * 1024;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The game's bindings; a host that opened none (a test's bare level) drives on the defaults, unsaved.</summary>
    public static ControlBindings For(GameEngine engine)
    {
        if (engine.Services.Get<ControlBindings>() is { } bindings) return bindings;
        bindings = new ControlBindings();
        engine.Services.Register(bindings);
        return bindings;
    }

    /// <summary>The bindings saved in the data folder (the defaults when there are none), saved again on every change.</summary>
    public static ControlBindings Open(GameEngine engine)
    {
        var path = PathIn(engine.DataFolder);
        var bindings = new ControlBindings();
        AtomicFile.RemoveStaleTemps(path);
        if (File.Exists(path))
        {
            try { Read(bindings, path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Error($"Control bindings {path} cannot be read ({e.Message}); using the default controls");
                bindings = new ControlBindings();
            }
            catch (Exception e)
            {
                bindings = new ControlBindings();
                engine.Log.Error($"Control bindings {path} are damaged ({e.Message}); {MoveAside(path)} and using the default controls");
            }
        }
        bindings.Changed += () => Save(bindings, path, engine.Log);
        return bindings;
    }

    static void Read(ControlBindings bindings, string path)
    {
        if (new FileInfo(path).Length > MaxBytes) throw new InvalidDataException($"it is larger than {MaxBytes} bytes");
        var root = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject ?? throw new InvalidDataException("it is not a JSON object");
        int version = root["version"]?.GetValue<int>() ?? throw new InvalidDataException("it has no version");
        if (version != Version) throw new InvalidDataException($"it has version {version}, this game reads {Version}");
        if (root["deadZone"] is { } deadZone)
        {
            float dz = deadZone.GetValue<float>();
            if (!float.IsFinite(dz) || dz < 0 || dz > ControlBindings.MaxDeadZone) throw new InvalidDataException($"its dead zone {dz} is out of range");
            bindings.LoadDeadZone(dz);
        }
        var actions = root["actions"] as JsonObject ?? throw new InvalidDataException("it has no \"actions\" object");
        // An action the file does not name (one newer than the file) keeps its defaults.
        foreach (var (name, entry) in actions)
        {
            if (!Enum.TryParse<DrivingAction>(name, ignoreCase: false, out var action)) throw new InvalidDataException($"it names an unknown action \"{name}\"");
            if (entry is not JsonObject devices) throw new InvalidDataException($"its \"{name}\" is not an object");
            foreach (var device in new[] { InputDevice.Keyboard, InputDevice.Gamepad })
                if (devices[NameOf(device)] is { } keys) bindings.Load(action, device, KeysIn(keys, name, device));
        }
    }

    static Key[] KeysIn(JsonNode node, string action, InputDevice device)
    {
        if (node is not JsonArray array || array.Count > ControlBindings.Slots) throw new InvalidDataException($"its \"{action}\" {NameOf(device)} keys are not a list of up to {ControlBindings.Slots}");
        var keys = new Key[array.Count];
        for (int i = 0; i < array.Count; i++)
        {
            var text = array[i]?.GetValue<string>() ?? "None";
            // Names only: the parser would also take a number, which names no key a player chose.
            if (text.Length == 0 || !char.IsLetter(text[0]) || !Enum.TryParse(text, ignoreCase: false, out keys[i]))
                throw new InvalidDataException($"its \"{action}\" names an unknown key \"{text}\"");
            if (keys[i] != Key.None && ControlBindings.DeviceOf(keys[i]) != device) throw new InvalidDataException($"its \"{action}\" has {text} among the {NameOf(device)} keys");
        }
        return keys;
    }

    static string NameOf(InputDevice device) => device == InputDevice.Keyboard ? "keyboard" : "gamepad";

    static void Save(ControlBindings bindings, string path, Log log)
    {
        var actions = new JsonObject();
        foreach (var action in ControlBindings.Actions)
        {
            var entry = new JsonObject();
            foreach (var device in new[] { InputDevice.Keyboard, InputDevice.Gamepad })
            {
                var keys = new JsonArray();
                for (int s = 0; s < ControlBindings.Slots; s++) keys.Add(bindings.Get(action, device, s).ToString());
                entry[NameOf(device)] = keys;
            }
            actions[action.ToString()] = entry;
        }
        var root = new JsonObject { ["version"] = Version, ["deadZone"] = bindings.DeadZone, ["actions"] = actions };
        try { AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Control bindings could not be saved to {path}: {e.Message}; they hold for this run");
        }
    }

    static string MoveAside(string path)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        try
        {
            File.Move(path, aside, overwrite: true);
            return $"moved it to {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"could not move it aside ({e.Message})"; }
    }
}
