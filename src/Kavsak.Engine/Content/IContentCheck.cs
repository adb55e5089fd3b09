namespace Kavsak.Engine.Content
{
    /// <summary>
    /// A component that makes more content when it wakes (the city generator, say): the content check asks it
    /// to make that content in the check's throwaway world and report what is wrong with it.
    /// </summary>
    public interface IContentCheck
    {
        void CheckContent(ContentProblems problems, string file, string objectPath);
    }
}
