namespace QZCore
{
    /// <summary>This game's buckets: the gameplay kit's, then the game's own.</summary>
    public class ProjectSaveDataInterface : SaveDataInterface
    {
        public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
        {
            bucketsToAdd.Add(new BucketGameplaySubmodule());
            bucketsToAdd.Add(new BucketGameplay());
        }
    }
}
