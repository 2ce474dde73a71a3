namespace GameFramwork;

public partial class ResUpdate
{
    /// <summary>
    /// The version service's answer, decoded by <see cref="UpdateProtocol.TryDecodeAnswer"/>. The JSON member names
    /// are these field names exactly; a member the answer lacks keeps its default here.
    /// </summary>
    public class UrlVersionResult
    {
        /// <summary>With <see cref="UpType"/> 1 the page of the new application, otherwise the patch directory.</summary>
        public string? VersionResult;

        /// <summary>False: no update of any kind.</summary>
        public bool Result;

        /// <summary>1: an application update is offered or required; anything else: a content update check follows.</summary>
        public int UpType;

        /// <summary>Text of the application-update dialog.</summary>
        public string? Notice;

        /// <summary>The update may not be declined; declining quits the application.</summary>
        public bool ForceUp;
    }
}
