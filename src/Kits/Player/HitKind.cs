namespace Deadwave.Kits;

/// <summary>What a shot did, strongest last: the hit marker shows the strongest of a frame.</summary>
public enum HitKind { None, Hit, Kill, HeadShot, HeadShotKill }

public static class HitKinds
{
    public static bool Killed(this HitKind k) => k is HitKind.Kill or HitKind.HeadShotKill;

    public static bool Head(this HitKind k) => k is HitKind.HeadShot or HitKind.HeadShotKill;
}
