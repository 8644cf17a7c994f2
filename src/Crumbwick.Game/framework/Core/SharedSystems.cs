/*
 * Names the channels that DebugLogger filters by: Bootstrap enables the whole enum at start-up,
 * and a message is logged only if its channel is in the enabled set, with the member's name as its
 * prefix.
 */
namespace QZCore
{
    /// <summary>Diagnostic log channels the debug logger is initialised with.</summary>
    public static class SharedSystems
    {
        public enum Systems
        {
            SERVER = 0,
            OS_MESSAGES = 1,
            HTTP_REQUEST = 2,
            HTTP_RESPONSE = 3,
            HTTP_PRETTY_RESPONSE = 4,
            SERVER_OBJECT = 5,
            SERVER_CACHE = 6,
            ANALYTICS = 7,
            UA_ANALYTICS = 8,
            AUDIO = 9,
            SCREEN_MANAGER = 10,
            POPUP_MANAGER = 11,
            DRAG_AND_DROP = 12,
            QUEST = 13,
            UIIMAGE_PICKER = 14,
            CAMERA_FEED = 15,
            CORE = 16,
            WEB_IMAGE = 17,
            SOCIAL_HELPER = 18,
            MARKET = 19,
            ADS = 20,
            GDPR = 21,
        }
    }
}
