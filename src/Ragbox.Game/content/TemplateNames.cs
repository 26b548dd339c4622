namespace Ragbox.Game.Content;

/// <summary>
/// Every entity name a rule tells things apart by, defined once. A copy is named after its template
/// plus "(Clone)", so most of these are copy names; the rest name an entity inside a template or a
/// scene. The strings stay exactly as they are: saved rooms and scripts hold them. Each constant is
/// named for what the player sees, its value shows the template. Renaming a template without
/// changing its name here fails a test; a name with no template is listed there as deliberately
/// absent, with the reason.
/// </summary>
public static class TemplateNames
{
    /// <summary>What the engine appends to a template's name to name its copy.</summary>
    public const string CopySuffix = "(Clone)";

    /// <summary>The name of a copy of the template named <paramref name="template"/>.</summary>
    public static string CopyOf(string template) => template + CopySuffix;

    // ---- figures (the kinds, named by their templates) ---------------------------------------

    /// <summary>The red tee figure.</summary>
    public const string Stick = "Stick(Clone)";
    /// <summary>The office figure.</summary>
    public const string Stick2 = "Stick2(Clone)";
    /// <summary>The afro figure.</summary>
    public const string Stick3 = "Stick3(Clone)";
    /// <summary>The pop star figure.</summary>
    public const string Stick4 = "Stick4(Clone)";
    /// <summary>The builder figure.</summary>
    public const string Stick5 = "Stick5(Clone)";
    /// <summary>The soldier figure.</summary>
    public const string Stick6 = "Stick6(Clone)";
    /// <summary>The scientist figure.</summary>
    public const string Stickman = "stickman(Clone)";
    /// <summary>The lumberjack figure.</summary>
    public const string Stickman2 = "stickman2(Clone)";

    // ---- effects -----------------------------------------------------------------------------

    /// <summary>A blood splash ("blood", the controller's krvObject): blasts, the acid, the magnet and the AC unit pass it by.</summary>
    public const string Blood = "blood(Clone)";

    // ---- explosives --------------------------------------------------------------------------

    /// <summary>The red exploding barrel; a blast or the acid's splash primes it.</summary>
    public const string RedBarrel = "bure2(Clone)";
    /// <summary>The tnt, set off by the detonate button.</summary>
    public const string Tnt = "tnt(Clone)";
    /// <summary>The switch charge.</summary>
    public const string SwitchCharge = "prekidac1(Clone)";
    /// <summary>The big switch charge.</summary>
    public const string BigSwitchCharge = "prekidac2(Clone)";
    /// <summary>The rocket battery's missile.</summary>
    public const string Missile = "missile1(Clone)";
    /// <summary>The big rocket battery's missile.</summary>
    public const string BigMissile = "missile2(Clone)";
    /// <summary>The huge rocket battery's missile.</summary>
    public const string HugeMissile = "missile3(Clone)";
    /// <summary>The soda bottle, which bursts into the effect folder's first effect as it appears.</summary>
    public const string Bottle = "bottle1(Clone)";
    /// <summary>The bubbly bottle, which bursts into the effect folder's second effect as it appears.</summary>
    public const string Bottle2 = "bottle2(Clone)";

    // ---- firearms ----------------------------------------------------------------------------

    /// <summary>The pistol.</summary>
    public const string Pistol = "gun1(Clone)";
    /// <summary>The sniper rifle.</summary>
    public const string Sniper = "sniper(Clone)";
    /// <summary>The rocket launcher.</summary>
    public const string RocketLauncher = "weapon6(Clone)";
    /// <summary>The rifle.</summary>
    public const string Rifle = "puska1(Clone)";
    /// <summary>The carbine.</summary>
    public const string Carbine = "puska2(Clone)";
    /// <summary>The battle rifle.</summary>
    public const string BattleRifle = "puska3(Clone)";
    /// <summary>The submachine gun.</summary>
    public const string Smg = "puska4(Clone)";
    /// <summary>The shotgun.</summary>
    public const string Shotgun = "puska5(Clone)";
    /// <summary>The hunting rifle.</summary>
    public const string Hunter = "puska6(Clone)";
    /// <summary>The machine gun.</summary>
    public const string MachineGun = "puska7(Clone)";
    /// <summary>The musket.</summary>
    public const string Musket = "puska8(Clone)";
    /// <summary>The tank.</summary>
    public const string Tank = "tank1(Clone)";

    // ---- heavy things, melee -----------------------------------------------------------------

    /// <summary>The plate, which breaks in three.</summary>
    public const string Plate = "plate(Clone)";
    /// <summary>The baton.</summary>
    public const string Baton = "pendrek(Clone)";
    /// <summary>The scissors.</summary>
    public const string Scissors = "makaze(Clone)";
    /// <summary>The juice carton.</summary>
    public const string Juice = "sok(Clone)";
    /// <summary>The iron.</summary>
    public const string Iron = "pegla(Clone)";

    // ---- hand tools --------------------------------------------------------------------------

    /// <summary>The sword.</summary>
    public const string Sword = "sword(Clone)";
    /// <summary>The great sword.</summary>
    public const string GreatSword = "sword2(Clone)";
    /// <summary>The icicle.</summary>
    public const string Icicle = "ledenica(Clone)";
    /// <summary>The plunger.</summary>
    public const string Plunger = "plunger(Clone)";
    /// <summary>The shocker.</summary>
    public const string Shocker = "soker(Clone)";
    /// <summary>The drill.</summary>
    public const string Drill = "busilica1(Clone)";
    /// <summary>The lighter.</summary>
    public const string Lighter = "upaljac(Clone)";
    /// <summary>The torch (a lamp held in the hand).</summary>
    public const string Torch = "lampa(Clone)";
    /// <summary>A laser pointer: the tool contact passes it by, but the game has no such tool.</summary>
    public const string LaserPointer = "laser1(Clone)";
    /// <summary>A tear gas can: the tool contact passes it by, but the game has no such tool.</summary>
    public const string TearGas = "suzavac(Clone)";
    /// <summary>The beacon's first beam, a child of the beacon.</summary>
    public const string BeaconBeam = "lightRot";
    /// <summary>The beacon's second beam.</summary>
    public const string BeaconBeam2 = "lightRot2";

    // ---- devices, machines, contraptions ------------------------------------------------------

    /// <summary>The bulb the power line lights.</summary>
    public const string Bulb = "sijalica(Clone)";
    /// <summary>The crusher's left roller, a child of the crusher.</summary>
    public const string CrusherRoller = "drobilica1";
    /// <summary>The crusher's right roller.</summary>
    public const string CrusherRoller2 = "drobilica2";
    /// <summary>The ball, which swishes through the hoop.</summary>
    public const string Ball = "basketBall(Clone)";

    // ---- creatures ---------------------------------------------------------------------------

    /// <summary>The bush's first critter, which calls.</summary>
    public const string Critter = "bug1(Clone)";
    /// <summary>The bush's second critter, which is silent.</summary>
    public const string Critter2 = "bug2(Clone)";

    // ---- wearables ---------------------------------------------------------------------------

    /// <summary>The shades.</summary>
    public const string Glasses = "glasses(Clone)";
    /// <summary>The party hat.</summary>
    public const string PartyHat = "birthdayHat(Clone)";
    /// <summary>The cowboy hat.</summary>
    public const string CowboyHat = "cowboyHat(Clone)";
    /// <summary>The halo.</summary>
    public const string Halo = "angelHat(Clone)";
    /// <summary>The chef hat.</summary>
    public const string ChefHat = "cookHat(Clone)";
    /// <summary>The spartan helmet.</summary>
    public const string SpartanHelmet = "spartanHat(Clone)";
    /// <summary>The headphones.</summary>
    public const string Headphones = "headphones(Clone)";
    /// <summary>The police cap.</summary>
    public const string PoliceCap = "policeHat(Clone)";
    /// <summary>The straw hat.</summary>
    public const string StrawHat = "grassHat(Clone)";
    /// <summary>The banana.</summary>
    public const string Banana = "banana(Clone)";

    // ---- the room and the interface ------------------------------------------------------------

    /// <summary>The parent of the room's wall pieces.</summary>
    public const string Walls = "Zid";
    /// <summary>The drag anchor's child that the bin watches for.</summary>
    public const string HingeChecker = "HingeCheckerCollider";
    /// <summary>The menu's mode button.</summary>
    public const string ModeButton = "ModeButton";
}
