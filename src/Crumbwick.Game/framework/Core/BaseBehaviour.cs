namespace QZCore
{
    /// <summary>
    /// Behaviour base of the framework's components. It remembers the web-image requests it started and
    /// cancels them when it is destroyed.
    /// </summary>
    public abstract class BaseBehaviour : Behaviour
    {
        protected List<string>? m_imageRequests;

        /// <summary>
        /// Starts a web-image request under a cancel key. This desktop build fetches nothing from the
        /// network: the request is recorded and reported as failed at once, so callers take their fallback.
        /// </summary>
        public void ImageRequest(string url, Action<object>? callback, Action<string>? failedCallback, Action<float>? progressCallback, string cancelKey = "default_url", float requestTimeout = -1)
        {
            m_imageRequests ??= new List<string>();
            m_imageRequests.Add(cancelKey);
            failedCallback?.Invoke(url);
        }

        /// <summary>Cancels every recorded request. Subclasses extend it and call it.</summary>
        protected override void OnDestroy()
        {
            m_imageRequests?.Clear();
        }
    }
}
