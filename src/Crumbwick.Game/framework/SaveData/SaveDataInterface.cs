namespace QZCore
{
    /// <summary>
    /// Scene component that tells the save store which buckets the project adds to the framework's own.
    /// The start-up component holds one and hands it to <see cref="SaveDataManager.Initialise"/>.
    /// </summary>
    public abstract class SaveDataInterface : Behaviour, SaveDataManager.IDelegate
    {
        public abstract void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
    }
}
