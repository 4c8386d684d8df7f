/// <summary>The back button of an onboarding popup.</summary>
public sealed class OnBoardingBackButton : OnBoardingButton;
