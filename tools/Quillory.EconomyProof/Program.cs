using System.CommandLine;
using Quillory.EconomyProof;

// Deals cards through the server's own dealer and compares what they paid with what the deck's rules promise.
var deck = new Option<FileInfo?>("--deck") { Description = "the deck.json to deal from (default: the rules the server ships)" };
var cards = new Option<long>("--cards") { Description = "cards to deal (1-100,000,000)", DefaultValueFactory = _ => 100_000 };
var seed = new Option<int>("--seed") { Description = "seed of the dealer's random source, so a run can be repeated", DefaultValueFactory = _ => 1 };
var root = new RootCommand("Quillory economy proof: the configured and the realised payout per dealt card") { deck, cards, seed };
root.SetAction(result => EconomyReport.Run(result.GetValue(deck), result.GetValue(cards), result.GetValue(seed), Console.Out, Console.Error));
return await root.Parse(args).InvokeAsync();
