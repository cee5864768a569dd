namespace Korvane.Game.Monetization;

/// <summary>Why coins were paid: picks the thank-you line of the coins-added pop-up.</summary>
public enum RewardDescType { WelcomeGift = 0, WatchVideo = 1, Sharing = 2, Rating = 3, Notification = 4, Other = 5 }

/// <summary>How coins were paid: a welcome gift and a second video show no pop-up.</summary>
public enum RewardType { WelcomeGift = 0, Coins = 1, DoubleCoins = 2, Resume = 3, WatchVideoAgain = 4, Other = 5 }
