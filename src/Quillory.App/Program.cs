using Quillory.App;

return AppCommandLine.Create(AppRunner.Run).Parse(args).Invoke();
