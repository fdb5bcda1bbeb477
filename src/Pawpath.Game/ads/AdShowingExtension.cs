namespace Quillmar
{
    /// <summary>Passed to a show operation: no ad is shown, the format behaves as if its adapter had reported <see cref="fakeStatus"/>.</summary>
    public class AdShowingExtension
    {
        public AdStatus fakeStatus;
    }
}
