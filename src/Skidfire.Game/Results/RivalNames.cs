namespace Skidfire.Game.Results;

/// <summary>The made-up rivals' names the ladder draws from ("Rex" is in twice, so it turns up a little more).</summary>
public static class RivalNames
{
    public static readonly IReadOnlyList<string> All = new[]
    {
        "Blaze", "Nitro", "Drift", "Rogue", "Vortex", "Crash", "Fury", "Twist", "Giga", "Bolt", "Flick", "Zoom",
        "Skid", "Rally", "Buzz", "Hype", "Stunt", "Burn", "Zip", "Rush", "Spin", "Dash", "Jolt", "Rex",
        "Boom", "Raze", "Peak", "Zap", "Vibe", "Rift", "Slam", "Grip", "Flip", "Rage", "Kick", "Whiz",
        "Bam", "Pop", "Ace", "Rox", "Jam", "Fuse", "Bit", "Rip", "Trix", "Gust", "Punk", "Zest",
        "Bop", "Flux", "Jax", "Zoe", "Lux", "Kai", "Rex", "Vex", "Taz", "Gus", "Fiz", "Baz",
        "Zed", "Ryn", "Sky", "Jyn", "Lex", "Moe", "Pip", "Zig", "Wiz", "Fox", "Gem", "Ash",
        "Ivy", "Neo", "Ray", "Sly", "Jaz", "Kip", "Lad", "Mig", "Nix", "Oz", "Paz", "Qix",
        "Riz", "Sax", "Tic", "Uzi", "Vox", "Wyn", "Xan", "Yaz", "Zor", "Art", "Ben", "Caz",
        "Dex", "Eli", "Fin", "Gaz", "Hix", "Ian", "Jed", "Kev", "Lou", "Max", "Ned", "Oll",
        "Pat", "Qad", "Ron", "Sam", "Tim", "Ugo", "Val", "Wes", "Xav", "Yen", "Zac", "Axl",
        "Bev", "Cid", "Dan", "Eve", "Fay", "Gil", "Hal", "Ike", "Jon", "Kim", "Lee", "Mia",
        "Nat", "Ola", "Pam", "Qun", "Rob", "Sue", "Ted", "Uma", "Vin", "Walt", "Xena", "Yuri",
        "Zeke",
    };
}
