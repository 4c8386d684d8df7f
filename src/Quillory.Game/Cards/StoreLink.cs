/// <summary>A store page of one of our other games, as a link button shows it.</summary>
public sealed record StoreLink(string Title, string Url);
