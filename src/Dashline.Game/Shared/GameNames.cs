namespace Dashline.Game.Shared;

/// <summary>
/// The names that the code and the scene data must spell alike: tags, animator parameters, the race cameras' object
/// names and the camera event path's name. They are compared as exact strings; this is the only place they are
/// written.
/// </summary>
public static class GameNames
{
    /// <summary>The path along which the camera event volumes lie; never handed to a runner.</summary>
    public const string EventPath = "Event Path";

    /// <summary>Tags with meaning to the code.</summary>
    public static class Tags
    {
        /// <summary>The player's own runner (every runner of a bonus crowd too).</summary>
        public const string Player = "Player";

        /// <summary>An AI runner.</summary>
        public const string Enemy = "Enemy";

        /// <summary>A volume that knocks runners down.</summary>
        public const string Obstacle = "Obstacle";

        /// <summary>The finish line.</summary>
        public const string Finish = "Finish";
    }

    /// <summary>The parameters of the runners', the spike traps', the game-over panel's, the skin shop's and the transition screen's animation controllers.</summary>
    public static class AnimatorParameters
    {
        /// <summary>Float: the runner's eased speed over its top speed (0 stands, 1 runs flat out).</summary>
        public const string Speed = "Speed";

        /// <summary>Int: which dance the runner dances.</summary>
        public const string AnimationType = "AnimationType";

        /// <summary>Trigger: knocked down.</summary>
        public const string Die = "Die";

        /// <summary>Trigger: getting up again.</summary>
        public const string Revive = "Revive";

        /// <summary>Trigger: dancing for good.</summary>
        public const string Dance = "Dance";

        /// <summary>Int: which jump animation a jump plays.</summary>
        public const string JumpId = "Jump ID";

        /// <summary>Trigger: a jump starts.</summary>
        public const string Jump = "Jump";

        /// <summary>Bool: held while the runner climbs a ladder.</summary>
        public const string OnLadder = "On Ladder";

        /// <summary>Bool: a spike trap's spikes are up.</summary>
        public const string Active = "Active";

        /// <summary>Trigger: the game-over panel opens.</summary>
        public const string Open = "Open";

        /// <summary>Trigger: the skin shop's slots swipe to the next skin.</summary>
        public const string Swipe = "Swipe";

        /// <summary>Trigger: the transition screen closes before a scene load.</summary>
        public const string Load = "Load";

        /// <summary>Trigger: the transition screen opens on a scene that is ready.</summary>
        public const string Reveal = "Reveal";
    }

    /// <summary>The object names of the race's virtual cameras, one per <see cref="CameraController.CameraAngle"/>.</summary>
    public static class Cameras
    {
        /// <summary>Behind the runner.</summary>
        public const string Back = "Back";

        /// <summary>Beside the runner.</summary>
        public const string Side = "Side";

        /// <summary>Above the runner.</summary>
        public const string Top = "Top";

        /// <summary>Beyond the finish, for the win.</summary>
        public const string Win = "Win";

        /// <summary>The four names in the order of <see cref="CameraController.CameraAngle"/>.</summary>
        public static readonly IReadOnlyList<string> ByAngle = new[] { Back, Side, Top, Win };
    }
}
