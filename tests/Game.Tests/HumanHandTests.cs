/*
 * Checks the simulated hand that reacts late, aims with an error and forgets enemies. ReactionTime
 * and MeanError each drive a fresh HumanHand in steps of a 60th of a second and boil the run down
 * to one number, which the tests compare across seeds and conditions. The randomness comes from
 * the seeded Rand, so the same seed must give the same number again.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Game.Tests;

public sealed class HumanHandTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Advances the clock until Reacted first says yes, so the result can exceed the true delay by
    /// up to one frame; the upper bound in the test below adds Frame for that reason.
    /// </summary>
    static float ReactionTime(int seed)
    {
        var hand = new HumanHand(new Rand(seed));
        var target = new object();
        float t = 0f;
        while (!hand.Reacted(target, seen: true, t)) t += Frame;
        return t;
    }

    [Fact]
    public void A_new_enemy_in_view_is_acted_on_only_after_a_seeded_reaction_time()
    {
        var times = Enumerable.Range(1, 20).Select(ReactionTime).ToList();
        float low = HumanHand.ReactionSeconds - HumanHand.ReactionSpread, high = HumanHand.ReactionSeconds + HumanHand.ReactionSpread;
        Assert.All(times, t => Assert.InRange(t, low, high + Frame));
        Assert.True(times.Distinct().Count() > 5, "every seed reacts alike");
        Assert.Equal(ReactionTime(4), ReactionTime(4));

        // Out of sight nothing starts the clock; a new target starts it again.
        var hand = new HumanHand(new Rand(1));
        object a = new(), b = new();
        Assert.False(hand.Reacted(a, seen: false, 0f));
        // Five unseen seconds must not count towards the delay, or the first sight at 5 s would be
        // acted on at once.
        Assert.False(hand.Reacted(a, seen: false, 5f));
        Assert.False(hand.Reacted(a, seen: true, 5f));
        Assert.True(hand.Reacted(a, seen: true, 5.5f));
        Assert.False(hand.Reacted(b, seen: true, 5.5f));
    }

    static float MeanError(int seed, float angularSpeed, float distance, Vector2 flick)
    {
        var hand = new HumanHand(new Rand(seed));
        hand.Acquire(flick);
        float sum = 0f;
        int n = 0;
        for (int i = 0; i < 600; i++)
        {
            hand.Step(Frame, angularSpeed, distance);
            // The first 60 steps, one second, are left out so that a flick still settling does not
            // weigh on the mean; the other 540 are averaged.
            if (i >= 60) { sum += hand.Error.Length(); n++; }
        }
        return sum / n;
    }

    [Fact]
    public void A_flick_overshoots_and_settles_and_the_wobble_grows_with_target_speed_and_distance()
    {
        var hand = new HumanHand(new Rand(2));
        hand.Acquire(new Vector2(30f, 0f));
        float first = hand.Error.X;
        Assert.True(first > 1f && first <= HumanHand.MaxOvershootDegrees, $"overshoot {first}");
        for (int i = 0; i < 60; i++) hand.Step(Frame, 0f, 5f);
        Assert.True(MathF.Abs(hand.Error.X) < first * 0.5f, $"still {hand.Error.X} degrees off after a second");

        float still = MeanError(5, 0f, 5f, Vector2.Zero);
        float fast = MeanError(5, 60f, 5f, Vector2.Zero);
        float far = MeanError(5, 0f, 60f, Vector2.Zero);
        Assert.InRange(still, HumanHand.BaseWobbleDegrees * 0.2f, HumanHand.BaseWobbleDegrees * 1.2f);
        Assert.True(fast > still * 1.5f, $"a fast target ({fast}) is aimed as steadily as a still one ({still})");
        Assert.True(far > still * 1.5f, $"a far target ({far}) is aimed as steadily as a near one ({still})");
        Assert.Equal(still, MeanError(5, 0f, 5f, Vector2.Zero));
    }

    [Fact]
    public void Enemies_are_known_once_seen_or_heard_and_forgotten_after_a_while()
    {
        var hand = new HumanHand(new Rand(1));
        object far = new(), near = new();
        // Unseen and beyond hearing, far is unknown. Once seen at 1 s it stays known for
        // MemorySeconds, tested 0.1 s either side of that limit.
        Assert.False(hand.Knows(far, seen: false, HumanHand.HearingMetres + 5f, 0f));
        Assert.True(hand.Knows(near, seen: false, HumanHand.HearingMetres - 1f, 0f));
        Assert.True(hand.Knows(far, seen: true, 40f, 1f));
        Assert.True(hand.Knows(far, seen: false, 40f, 1f + HumanHand.MemorySeconds - 0.1f));
        Assert.False(hand.Knows(far, seen: false, 40f, 1f + HumanHand.MemorySeconds + 0.1f));
    }
}
