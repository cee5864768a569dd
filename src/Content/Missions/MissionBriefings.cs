/*
 * Turns a fixed table of mission names and briefing texts into a LevelInfo. Build walks the table
 * by level index and fills rewards, names, statuses and dialogs in step, so entry i of each
 * collection belongs to the same mission. Level indices start at zero, and the row order of the
 * table is the mission order.
 */
using Korvane.Engine;

namespace Korvane.Content.Missions;

/// <summary>The twenty missions' rewards and briefings.</summary>
public static class MissionBriefings
{
    /// <summary>
    /// Sizes the arrays and bounds the loop in Build, so it must equal the number of rows in Lines.
    /// With fewer rows Build would throw an index error; extra rows would be left out without any
    /// error.
    /// </summary>
    public const int LevelCount = 20;

    /// <summary>Coins for completing a level index: they grow with the level.</summary>
    public static int Reward(int level) => 500 + level * 250;

    /// <summary>
    /// A row's position is its level index, so inserting or moving a row shifts every later mission
    /// to another reward. The kill counts and time limits in the texts are plain words: nothing
    /// here links them to the rules of a level, so a changed goal needs its sentence changed too.
    /// </summary>
    static readonly (string name, string line)[] Lines =
    {
        ("Extraction", "Korvane's gangs have put a price on your head. A helicopter is waiting on the waterfront promenade, straight south of the Mission Hall. Get to the pad and get out before it leaves without you."),
        ("Street Sweep", "Eight soldiers have taken the streets around the Mission Hall, south-east of the park. Take down four of them and the rest will scatter."),
        ("Gun Shop Guards", "Two hired guns are shaking down the gun shop in the north-west. Put both of them down."),
        ("Minefield", "The police station yard is mined and three soldiers hold it. Kill two of them. Watch your step in the yard."),
        ("Hot Pursuit", "Three soldiers are waiting by the car park and the police are already on their way. Drop two soldiers before the sirens catch you."),
        ("Fireworks", "Four soldiers are dug in by the club. Kill two of them, or throw ten grenades and let the noise do the work."),
        ("The Docks", "A contact waits at the end of the west pier. Get there. Someone on the waterfront launches blasts at anyone who comes near, and the sea is cold."),
        ("Three Down", "Four soldiers patrol the blocks north of the park. Three of them have to go down."),
        ("Club Door", "Reach the club door in the north-east. A guard watches the street and a patrol car is cruising near."),
        ("Against the Clock", "The clothes shop in the far north closes in a hundred seconds. Run. Pick up the cash on the way if you can."),
        ("Gang Airlift", "The gangs have helicopters in the air over the city. Your ride waits at the end of the east pier. Get aboard."),
        ("The Boss", "The gang boss shows himself on the north-east corner. One shot is all it takes. Make it count."),
        ("Garage Job", "A car is waiting for you in the garage yard, east of the car park. Reach it in a hundred seconds. Mind the mines."),
        ("Star Run", "Collect what you can along the west side and reach the gun shop door."),
        ("Station Break", "Get behind the police station. The patrol cars will try to cut you off."),
        ("Waterfront", "Reach the east end of the promenade. The blasts are coming from the docks, keep moving."),
        ("Northside", "Cross town to the north side. Cash has been left for you along the way."),
        ("Last Flight", "This is the last ride out. The helicopter waits in the north of the city, with the gangs' choppers circling. Go."),
        ("Ghost Walk", "The eight soldiers are back around the Mission Hall. Slip past them and reach the pick-up point behind the hall."),
        ("Final Delivery", "Deliver yourself to the far end of the east pier. The waterfront launcher is armed again."),
    };

    public static LevelInfo Build()
    {
        // The two arrays are created at full length because the loop writes them by index, while
        // rewards and dialogClasses are appended to and must already exist on a new LevelInfo.
        var info = new LevelInfo { levelMultiplier = 1, LevelName = new string[LevelCount], playerStatus = new string[LevelCount] };
        for (int i = 0; i < LevelCount; i++)
        {
            // Index 0 pays 500 + 0 = 500 coins and the last index, 19, pays 500 + 4750 = 5250.
            info.rewards.Add(Reward(i));
            info.LevelName[i] = Lines[i].name;
            // A new string array holds nulls, so each status is set to an empty string.
            info.playerStatus[i] = "";
            info.dialogClasses.Add(new dialogClass { levelName = Lines[i].name, dialogs = new List<string> { Lines[i].line } });
        }
        return info;
    }
}
