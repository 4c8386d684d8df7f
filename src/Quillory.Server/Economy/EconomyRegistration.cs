/*
 * Adds the currency choice and the win sequence to the function catalogue, each under the name
 * that callers put in the /functions/{name} path, matched with exact case.
 */
using Quillory.Server.Functions;

namespace Quillory.Server.Economy;

internal static class EconomyRegistration
{
    public const string CurrencySelectedFunctionName = "CurrencySelected";
    public const string WinSequenceFunctionName = "Quillory-live-getWinSequence";

    public static void AddEconomy(this WebApplicationBuilder builder)
    {
        builder.Services.AddFunction<CurrencySelectedRequest, EmptyAnswer, CurrencySelectedFunction>(CurrencySelectedFunctionName);
        builder.Services.AddFunction<WinSequenceRequest, WinCollection, WinSequenceFunction>(WinSequenceFunctionName);
    }
}
