using Crumbwick.Engine.Audio;

namespace QZAudio
{
    /// <summary>A clip with its own volume factor. A reference without a clip plays nothing.</summary>
    [Serializable]
    public sealed class AudioClipReference
    {
        public AudioClip? audioClip;
        public float volume = 1.0f;

        public AudioClipReference()
        {
        }

        public AudioClipReference(AudioClip? clip, float volume = 1.0f)
        {
            audioClip = clip;
            this.volume = volume;
        }
    }
}
