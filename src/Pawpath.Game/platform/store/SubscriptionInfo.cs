/*
 * Holds the answer SubscriptionManager computed at one moment; isSubscribed returns it without
 * rechecking the clock.
 */
namespace Pawpath.Platform.Store
{
    public sealed class SubscriptionInfo
    {
        private readonly Result subscribed;

        internal SubscriptionInfo(Result subscribed, DateTimeOffset? expireDate)
        {
            this.subscribed = subscribed;
            this.expireDate = expireDate;
        }

        /// <summary>
        /// Null goes with Unsupported; an expired subscription keeps its end date.
        /// </summary>
        public DateTimeOffset? expireDate { get; }

        public Result isSubscribed() => subscribed;
    }
}
