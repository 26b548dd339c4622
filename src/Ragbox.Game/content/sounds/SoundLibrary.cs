/*
 * Turns a sound's name into a finished clip by way of a fixed table that pairs names with
 * synthesis functions. The table holds delegates only, so filling it computes no audio; the work
 * happens inside Build, which finds the recipe, runs its function for a raw sample buffer, passes
 * that through Synth.Finish and wraps the result with the sample rate. Nothing is kept between
 * calls, so asking for the same name twice synthesises it twice, and callers that play a sound
 * often should hold on to the clip. The lookup and the name list are both derived from the table
 * when the type is first initialised.
 */
using Ragbox.Engine.Audio;

namespace Ragbox.Game.Content.Sounds;

/// <summary>
/// Every sound in the game, synthesised from code at start-up. Each name always builds the
/// same samples, so nothing needs shipping or caching.
/// </summary>
public static class SoundLibrary
{
    /// <summary>
    /// Samples per second for the whole synthesis chain: Synth.Rate aliases it to turn seconds into
    /// frames (0.4 s gives 8820), and Osc divides by it to get its phase step. It also caps
    /// brightness, since Osc.Harmonics stops adding partials at 0.92 of half this rate, about 10143
    /// Hz, which leaves a 440 Hz tone 23 partials.
    /// </summary>
    public const int SampleRate = 22050;

    /// <param name="Loop">Built to repeat seamlessly while an item runs.</param>
    private sealed record Recipe(string Name, Func<float[]> Build, bool Loop = false);

    /// <summary>
    /// Names must be unique, because a duplicate makes the dictionary below throw during type
    /// initialisation and every sound becomes unavailable. Loop only selects shorter end fades in
    /// Synth.Finish, 22 samples at each end instead of 33 in and 176 out; the build function itself
    /// must return a buffer whose end runs into its start. Entries that need an argument use a
    /// lambda, which reads its gun settings when the sound is built.
    /// </summary>
    private static readonly Recipe[] Recipes =
    [
        new("cry1", FigureSounds.Cry1),
        new("cry2", FigureSounds.Cry2),
        new("cry3", FigureSounds.Cry3),
        new("cry4", FigureSounds.Cry4),
        new("blood_splat", FigureSounds.BloodSplat),
        new("thud", FigureSounds.Thud),
        new("bone_snap", FigureSounds.BoneSnap),
        new("swish", InterfaceSounds.Swish),
        new("grab", InterfaceSounds.Grab),
        new("release", InterfaceSounds.Release),
        new("button", InterfaceSounds.Button),
        new("button_hover", InterfaceSounds.ButtonHover),
        new("bin", InterfaceSounds.Bin),
        new("gunshot", ItemSounds.Gunshot),
        new("explosion", ItemSounds.Explosion),
        new("barrel_boom", ExplosiveSounds.BarrelBoom),
        new("zap", ItemSounds.Zap),
        new("laser", ItemSounds.Laser),
        new("saw", ItemSounds.Saw, Loop: true),
        new("fire", ItemSounds.Fire, Loop: true),
        new("heal", ItemSounds.Heal),
        new("zombie", ItemSounds.Zombie),
        new("spring", ItemSounds.Spring),
        new("fan", ItemSounds.Fan, Loop: true),
        new("beep", ItemSounds.Beep),
        // Electric devices, blowers and hand-held tools.
        new("power_hum", DeviceSounds.PowerHum),
        new("motor_whine", DeviceSounds.MotorWhine),
        new("crackle", DeviceSounds.Crackle),
        new("tesla_arc", DeviceSounds.TeslaArc),
        new("lamp_pop", DeviceSounds.LampPop),
        new("shred", DeviceSounds.Shred),
        new("propeller", DeviceSounds.Propeller, Loop: true),
        new("dryer", DeviceSounds.Dryer, Loop: true),
        new("vacuum", DeviceSounds.Vacuum, Loop: true),
        new("horn", DeviceSounds.Horn),
        // Hazards
        new("acid_shatter", HazardSounds.AcidShatter),
        new("fire_flare", HazardSounds.FireFlare),
        new("lava_hiss", HazardSounds.LavaHiss),
        new("cauldron_splash", HazardSounds.CauldronSplash),
        new("spray_puff", HazardSounds.SprayPuff),
        // Contraptions
        new("boing", ContraptionSounds.Boing),
        new("knock", ContraptionSounds.Knock),
        new("teleport", ContraptionSounds.Teleport),
        new("net_swish", ContraptionSounds.Swish),
        new("cannon_boom", ContraptionSounds.CannonBoom),
        new("cannon_load", ContraptionSounds.CannonLoad),
        // Machines: saws, washer, magnet, sound devices, scanner, car, flamethrower.
        new("saw_grind", MachineSounds.SawGrind),
        new("wash_churn", MachineSounds.WashChurn),
        new("wash_done", MachineSounds.WashDone),
        new("magnet_hum", MachineSounds.MagnetHum, Loop: true),
        new("speaker_beat", MachineSounds.SpeakerBeat, Loop: true),
        new("megaphone", MachineSounds.Megaphone),
        new("heartbeat", MachineSounds.Heartbeat),
        new("scanner", MachineSounds.Scanner),
        new("car_engine", MachineSounds.CarEngine),
        new("flame_burst", MachineSounds.FlameBurst),
        // Consumables and wearables.
        new("inject", ConsumableSounds.Inject),
        new("gulp", ConsumableSounds.Gulp),
        new("payout", ConsumableSounds.Payout),
        new("cash", ConsumableSounds.Cash),
        new("put_on", ConsumableSounds.PutOn),
        new("soda_fizz", BottleSounds.SodaFizz),
        new("cork_pop", BottleSounds.CorkPop),
        // Creatures and melee weapons.
        new("alien_call", CreatureSounds.AlienCall),
        new("robot_call", CreatureSounds.RobotCall),
        new("flyrobot_call", CreatureSounds.FlyRobotCall),
        new("bug_chirp", CreatureSounds.BugChirp),
        new("bush_rustle", CreatureSounds.BushRustle),
        new("whack", MeleeSounds.Whack),
        new("snip", MeleeSounds.Snip),
        new("clack", MeleeSounds.Clack),
        // Rockets, mortar, heavy items, bow
        new("rocket_launch", RocketSounds.RocketLaunch),
        new("shell_burst", RocketSounds.ShellBurst),
        new("mortar_thump", RocketSounds.MortarThump),
        new("plate_smash", RocketSounds.PlateSmash),
        new("bow_twang", RocketSounds.BowTwang),
        new("coin_clink", RocketSounds.CoinClink),
        new("heavy_clunk", RocketSounds.HeavyClunk),
        new("shot_gun1", () => GunSounds.Shot(GunSounds.Pistol)),
        new("shot_sniper", () => GunSounds.Shot(GunSounds.Sniper)),
        new("shot_weapon6", GunSounds.RocketLaunch),
        new("shot_puska1", () => GunSounds.Shot(GunSounds.AssaultRifle)),
        new("shot_puska2", () => GunSounds.Shot(GunSounds.Carbine)),
        new("shot_puska3", () => GunSounds.Shot(GunSounds.BattleRifle)),
        new("shot_puska4", () => GunSounds.Shot(GunSounds.Smg)),
        new("shot_puska5", () => GunSounds.Shot(GunSounds.Shotgun)),
        new("shot_puska6", () => GunSounds.Shot(GunSounds.HuntingRifle)),
        new("shot_puska7", () => GunSounds.Shot(GunSounds.MachineGun)),
        new("shot_puska8", () => GunSounds.Shot(GunSounds.Musket)),
        new("shot_tank1", GunSounds.Cannon),
        // Hand tools.
        new("slash", ToolSounds.Slash),
        new("plop", ToolSounds.Plop),
        new("shocker_zap", ToolSounds.Zap),
        new("drill", ToolSounds.Drill),
        new("light_hum", ToolSounds.LightHum),
    ];

    /// <summary>
    /// Has to stay below Recipes, as static initialisers run in textual order and this one reads
    /// the filled table. Lookup is case-sensitive: "Cry1" does not find "cry1".
    /// </summary>
    private static readonly Dictionary<string, Recipe> ByName = Recipes.ToDictionary(r => r.Name);

    /// <summary>
    /// Lists the names in table order; the read-only wrapper stops a caller from changing the array
    /// by casting it back.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(Recipes.Select(r => r.Name).ToArray());

    /// <summary>Synthesises the named clip afresh.</summary>
    /// <exception cref="KeyNotFoundException">No sound has that name.</exception>
    public static SoundClip Build(string name)
    {
        // An unknown name fails with the name in the message, while a null name throws
        // ArgumentNullException from the lookup itself.
        if (!ByName.TryGetValue(name, out var recipe))
            throw new KeyNotFoundException($"There is no sound called '{name}'.");
        // Finish edits the recipe's buffer in place, so each build function must return a fresh
        // array, never a shared one. It scales last, after DC removal and fades, so the peak ends
        // at 0.8: a buffer peaking at 2.0 by then is multiplied by 0.4. Recipes therefore only
        // need sensible levels between their own layers, and a silent buffer stays silent.
        return new SoundClip(name, Synth.Finish(recipe.Build(), recipe.Loop), SampleRate);
    }
}
