using System.Globalization;
using Quillory.Server.Limits;

namespace Quillory.Server.Referrals;

/// <summary>Code attempts per account, right or wrong, so codes cannot be guessed by trying many.</summary>
internal sealed class CodeAttemptBuckets(QuilloryServerOptions options)
    : KeyedBuckets(options.RateLimits.CodeAttemptsPerAccountPerMinute, options.RateLimits.CodeAttemptsPerAccountPerMinute, TimeSpan.FromMinutes(1),
        CodesFunction.TooManyTries)
{
    public void TakeForAccount(long accountId) => Take(accountId.ToString(CultureInfo.InvariantCulture));
}
