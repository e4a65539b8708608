using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Driving;
using Ringway.Game.Ui.Navigation;

namespace Ringway.Game.Ui.Settings;

/// <summary>
/// The controls page's "press a key" prompt: after a slot is chosen the next key (or gamepad input, for a gamepad
/// slot) is bound to it, and the status line says so, naming the action that lost the key if another had it.
/// Escape or a few seconds without a press cancel; Delete empties the slot. While the prompt waits, the menu keys
/// belong to it: focus stands still and Escape does not close the screen.
/// </summary>
public sealed class KeyCapture : Behaviour
{
    /// <summary>Keys the game keeps for itself: they cancel or clear the prompt, show the frame rate, switch full screen.</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.Delete, Key.F3, Key.F11];
    public const float TimeoutSeconds = 8f;

    public Text? status;
    public FocusScope? scope;

    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    ControlBindings? _bindings;
    BindingSlot? _slot;
    Selectable? _backButton;
    double _until;

    public BindingSlot? Listening => _slot;

    protected override void OnCreate() => _bindings = BindingsFile.For(Engine);

    protected override void OnDisabled() => Stop();

    /// <summary>Starts waiting for a key for <paramref name="slot"/>; choosing the slot that waits stops it.</summary>
    public void Listen(BindingSlot slot)
    {
        if (_slot == slot) { Stop(); Say(""); return; }
        Stop();
        _slot = slot;
        _until = Time.RealNow + TimeoutSeconds;
        if (scope != null)
        {
            _backButton = scope.backButton;
            scope.backButton = null;
            scope.navigation = false;
        }
        Say(slot.device == InputDevice.Keyboard
            ? $"PRESS A KEY FOR {KeyNames.Of(slot.action)}  (ESCAPE CANCELS, DELETE CLEARS)"
            : $"PRESS A GAMEPAD BUTTON FOR {KeyNames.Of(slot.action)}  (ESCAPE CANCELS, DELETE CLEARS)");
    }

    public void ResetToDefaults()
    {
        Stop();
        _bindings?.ResetToDefaults();
        Log.Info("Controls reset to the defaults");
        Say("EVERY CONTROL IS BACK TO ITS DEFAULT");
    }

    protected override void OnFrame()
    {
        if (_slot == null || _bindings == null) return;
        if (Time.RealNow > _until) { Stop(); Say("NOTHING PRESSED; NOTHING CHANGED"); return; }
        foreach (var key in AllKeys)
        {
            if (key == Key.None || !Input.WasPressed(key)) continue;
            Take(_slot, key);
            return;
        }
    }

    void Take(BindingSlot slot, Key key)
    {
        switch (key)
        {
            case Key.Escape:
                Stop();
                Say("");
                return;
            case Key.Delete:
                _bindings!.Clear(slot.action, slot.device, slot.slot);
                Stop();
                Say($"{KeyNames.Of(slot.action)}: SLOT CLEARED");
                return;
        }
        if (Array.IndexOf(Reserved, key) >= 0) { Say($"{KeyNames.Of(key)} BELONGS TO THE GAME; PRESS ANOTHER"); return; }
        if (ControlBindings.DeviceOf(key) != slot.device)
        {
            Say(slot.device == InputDevice.Keyboard ? "THAT WAS THE GAMEPAD; PRESS A KEY" : "THAT WAS THE KEYBOARD; PRESS A GAMEPAD BUTTON");
            return;
        }
        var lost = _bindings!.Bind(slot.action, slot.device, slot.slot, key);
        Stop();
        if (lost is { } other)
        {
            Log.Info($"Bound {key} to {slot.action}, taken from {other}");
            Say($"{KeyNames.Of(key)} MOVED FROM {KeyNames.Of(other)} TO {KeyNames.Of(slot.action)}");
        }
        else
        {
            Log.Info($"Bound {key} to {slot.action}");
            Say($"{KeyNames.Of(slot.action)}: {KeyNames.Of(key)}");
        }
    }

    void Stop()
    {
        if (_slot == null) return;
        _slot = null;
        if (scope != null)
        {
            scope.backButton = _backButton;
            scope.navigation = true;
        }
    }

    void Say(string text)
    {
        if (status != null) status.Value = text;
    }
}

/// <summary>One binding slot on the controls page: shows its key, and a press asks the page's prompt for a new one.</summary>
public sealed class BindingSlot : Behaviour
{
    public DrivingAction action;
    public InputDevice device;
    public int slot;
    public KeyCapture? capture;
    public Text? label;

    ControlBindings? _bindings;
    (Key Key, bool Waiting)? _shown;

    protected override void OnCreate() => _bindings = BindingsFile.For(Engine);

    public void Choose() => capture?.Listen(this);

    protected override void OnLateFrame()
    {
        if (label == null || _bindings == null) return;
        var now = (_bindings.Get(action, device, slot), capture?.Listening == this);
        if (_shown == now) return;
        _shown = now;
        label.Value = now.Item2 ? (device == InputDevice.Keyboard ? "PRESS A KEY" : "PRESS A BUTTON") : KeyNames.Of(now.Item1);
    }
}
