using Crumbwick.Engine.Rendering;

namespace QZGameplay
{
    /// <summary>One cosmetic of the catalogue.</summary>
    public class CosmeticData
    {
        /// <summary>Unique id; the key used everywhere.</summary>
        public string clientID = string.Empty;

        /// <summary>Display name shown by the unlock pop-up, as it is (not translated).</summary>
        public string localKey = string.Empty;

        /// <summary>What the game places in the world while this cosmetic is worn.</summary>
        public Template? sceneObject;

        /// <summary>Picture shown by the unlock pop-up.</summary>
        public Sprite? displayImage;
    }
}
