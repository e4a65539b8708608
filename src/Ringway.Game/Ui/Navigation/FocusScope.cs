using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Game.Ui.Navigation;

/// <summary>
/// A screen or pop-up that keyboard and gamepad focus stays inside while it is the top one open: the open scope
/// of the highest <see cref="layer"/> wins, the latest opened among equals. The controls below it (and not below
/// a nested scope) are what focus moves between; <see cref="backButton"/> is what Escape or B presses.
/// </summary>
public sealed class FocusScope : Behaviour
{
    static long _openings;

    /// <summary>Higher layers sit above lower ones: a screen 0, its pop-ups 1, a prompt over them 2.</summary>
    public int layer;

    /// <summary>Pressed by Escape or B while this scope is on top; none leaves those keys unused.</summary>
    public Selectable? backButton;

    /// <summary>The keys that press <see cref="backButton"/>; unset, Escape and B.</summary>
    public Key[]? backKeys;

    /// <summary>The control focused when the scope comes on top; the first one when unset or unusable.</summary>
    public Selectable? firstFocus;

    /// <summary>False for a screen whose arrow and press keys belong to its own controls (the driving HUD steers with
    /// them): focus and its ring stay off there, and only the back button answers to the navigation keys.</summary>
    public bool navigation = true;

    internal long OpenedAt { get; private set; }

    protected override void OnEnabled() => OpenedAt = ++_openings;

    /// <summary>Whether this scope or the one above it wins: higher layer, then the later opened.</summary>
    internal bool IsAbove(FocusScope other) => layer != other.layer ? layer > other.layer : OpenedAt > other.OpenedAt;
}
