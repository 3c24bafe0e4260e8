/*
 * Checks the rules behind the start menu: cleaning a typed name, telling subscribers about a
 * login, and refusing a bad shop price. The engine tests register a scene, load it and step once
 * before using its components.
 */
using Deadwave.Engine;

namespace Deadwave.Game.Tests;

public class FrontEndTests
{
    /// <summary>
    /// The name is trimmed, cut to 16 characters and trimmed again. "Sixteen letters x tail" is cut
    /// just after its second space, and the last trim leaves 15.
    /// </summary>
    [Theory]
    [InlineData("Rook", "Rook")]
    [InlineData("   ", "")]
    [InlineData("", "")]
    [InlineData("  Ash  ", "Ash")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUV", "ABCDEFGHIJKLMNOP")]
    [InlineData("Sixteen letters x tail", "Sixteen letters")] // cut at the limit, no trailing space kept
    public void NamesAreTrimmedAndCutToTheField(string typed, string stored) =>
        Assert.Equal(stored, StartSelection.CleanName(typed));

    /// <summary>
    /// A subscriber is dropped once told: the first misses the False, and the third call reaches
    /// nobody but still sets IsLogedIn.
    /// </summary>
    [Fact]
    public void LoginEventsInformEachSubscriberOnce()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false });
        e.Scenes.Register("S", s => s.Create("Online").Add<PlayFabHandler>());
        e.Scenes.LoadImmediately(0);
        e.Step();
        var handler = PlayFabHandler.Instance!;
        var heard = new List<string>();
        PlayFabHandler.LoginEvent += ok => heard.Add("first " + ok);
        handler.OnLoginEvent(true);
        PlayFabHandler.LoginEvent += ok => heard.Add("second " + ok);
        handler.OnLoginEvent(false);
        handler.OnLoginEvent(true);
        Assert.Equal(new[] { "first True", "second False" }, heard);
        Assert.True(handler.IsLogedIn);
    }

    /// <summary>
    /// Subtracting -50 would raise the cash from 10 to 60.
    /// </summary>
    [Fact]
    public void ANegativePriceIsRefusedAndTakesNoCash()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false });
        e.Log.Capture();
        e.Scenes.Register("Menu", s =>
        {
            TestLevel.MenuKeys(s);
            s.Create("Shop").Add<StoreHandler>(h => { h._pickupPrices = new[] { -50 }; h.GernadeAmount = 2; });
        });
        e.Scenes.LoadImmediately(0);
        e.Step();
        GameControlData.Cash = 10;
        SceneObject.Find("Shop")!.Get<StoreHandler>()!.BuyKits(0);
        Assert.Equal(10, GameControlData.Cash);
        Assert.Equal(0, Kits.PlayerController.GernadeAmountAmmo);
        Assert.Equal(1, e.Log.ErrorCount);
    }
}
