/// <summary>The continue button of an onboarding popup.</summary>
public sealed class OnBoardingContinueButton : OnBoardingButton;
