/*
 * Checks that Messages.DeliverTo finds a component's method by name and calls it, whether it is
 * private or public, returns something or not, and takes an argument or not.
 */
namespace Ringway.Engine.Tests;

public class MessagesTests
{
    class Receiver : Component
    {
        public readonly List<string> Heard = new();
        void Ping() => Heard.Add("ping");
        bool Ask() { Heard.Add("ask"); return true; }
        public void Speed(float v) => Heard.Add($"speed {v}");
        public void Label(string? s) => Heard.Add($"label {s ?? "null"}");
        int Count(int n) { Heard.Add($"count {n}"); return n; }
    }

    /// <summary>
    /// Declares nothing itself. Ping, Ask and Count are private to Receiver, so a lookup that stops
    /// at the Heir type would miss them.
    /// </summary>
    sealed class Heir : Receiver;

    [Theory]
    [InlineData("Ping", null, "ping")]
    [InlineData("Ask", null, "ask")] // a result is dropped
    [InlineData("Speed", 2.5f, "speed 2.5")]
    [InlineData("Speed", null, "speed 0")] // a value-type parameter without an argument gets its default
    [InlineData("Label", "car", "label car")]
    [InlineData("Label", null, "label null")]
    [InlineData("Count", 3, "count 3")]
    public void An_operation_is_called_by_name_whatever_its_shape_and_on_an_heir_too(string name, object? argument, string heard)
    {
        foreach (var receiver in new Receiver[] { new(), new Heir() })
        {
            Assert.True(Messages.DeliverTo(receiver, name, argument, null));
            // Delivered twice, so that a repeated call on the same receiver has to act like the
            // first.
            Assert.True(Messages.DeliverTo(receiver, name, argument, null));
            Assert.Equal([heard, heard], receiver.Heard);
        }
    }
}
