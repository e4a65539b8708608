using Ringway.Engine;
using Ringway.Game.State;

namespace Ringway.Game.Tests.State;

public class CoinsTests
{
    [Theory]
    [InlineData(0, 2000, 2000)]
    [InlineData(5000, -3000, 2000)]
    [InlineData(int.MaxValue - 100, 2000, int.MaxValue)] // a win near the top keeps the balance at the top, never a debt
    [InlineData(int.MaxValue, 5000, int.MaxValue)]
    public void Payments_add_to_the_balance_and_saturate_at_the_largest_integer(int balance, int amount, int expected)
    {
        using var host = new HeadlessHost();
        host.Prefs.SetInt(Coins.Key, balance);
        Coins.Add(host.Prefs, amount);
        Assert.Equal(expected, host.Prefs.GetInt(Coins.Key));
    }
}
